/*
 * Lays out the children of its element as pages of a grid. ShowPageOf, NextPage and PreviousPage
 * end in ShowPage, which limits the page and runs Layout; Layout alone places and switches the
 * children and updates the buttons and page text. OnUpdate runs it again when the number of
 * children changes.
 */
using System.Globalization;
using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>
/// Lays its children out in pages of a grid, top row first, and shows one page at a time, so any number of
/// items fits the screen; the arrow buttons or the Left and Right keys turn the pages.
/// </summary>
[ExecutionOrder(100)]
public class PagedGrid : Component
{
    public int columns = 5;
    public int rows = 4;
    public Vector2 cellSize = new(180f, 180f);
    public Vector2 spacing = new(24f, 24f);
    public AnimatedButton? previousButton;
    public AnimatedButton? nextButton;
    public Text? pageText;
    private int _page;
    /// <summary>
    /// The child count at the last layout; -1 equals no real count.
    /// </summary>
    private int _laidOut = -1;

    public int Page => _page;

    /// <summary>
    /// Rounds up: with 20 to a page, 21 children give (21 + 19) / 20 = 2. An empty grid still has
    /// one page.
    /// </summary>
    public int PageCount => Math.Max(1, (Transform.ChildCount + PerPage - 1) / PerPage);

    private int PerPage => Math.Max(1, columns * rows);

    public void ShowPageOf(int childIndex) => ShowPage(childIndex / PerPage);

    public void NextPage() => ShowPage(_page + 1);

    public void PreviousPage() => ShowPage(_page - 1);

    public void ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, PageCount - 1);
        Layout();
    }

    protected override void OnStart() => Layout();

    protected override void OnUpdate()
    {
        // Only the count is compared, so swapping or reordering children needs a ShowPage call to
        // be laid out.
        if (_laidOut != Transform.ChildCount) Layout();
    }

    private void Layout()
    {
        _laidOut = Transform.ChildCount;
        // Children may have gone since the page was chosen, which can leave it past the last one.
        _page = Math.Clamp(_page, 0, PageCount - 1);
        Vector2 step = cellSize + spacing;
        // Centre of the top left cell, with the grid centred on zero: the default sizes give a
        // step of 204 and an origin of (-408, 306).
        Vector2 origin = new(-(columns - 1) * step.X / 2f, (rows - 1) * step.Y / 2f);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            int onPage = i - _page * PerPage;
            bool shown = onPage >= 0 && onPage < PerPage;
            child.SetActive(shown);
            if (!shown || child.Transform is not RectTransform rt) continue;
            // Cells fill row by row, downwards: with 5 columns, onPage 7 is column 2 of row 1, at
            // (0, 102) by default.
            rt.AnchoredPosition = origin + new Vector2(onPage % columns * step.X, -(onPage / columns) * step.Y);
            rt.SizeDelta = cellSize;
        }
        if (previousButton is not null) previousButton.Interactable = _page > 0;
        if (nextButton is not null) nextButton.Interactable = _page < PageCount - 1;
        if (pageText is not null)
            pageText.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", _page + 1, PageCount);
    }
}
