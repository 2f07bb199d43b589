using System.Numerics;
using LumenIsles.Flow;
using LumenIsles.Localization;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Services;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>
/// The template of the offer to rate the game, switched off: on a canvas of its own above the level screen and
/// below the dialogs, a veil and a window with five stars, the message, Later and Rate. A copy rises into place
/// and fades in by itself; Later sends it back down.
/// </summary>
public static class ReviewRequestPanelTemplate
{
    /// <summary>Above the level screen, below the dialogs.</summary>
    public const int SORT_ORDER = DialogTemplates.SORT_ORDER - 10;
    public const string MESSAGE_KEY = "review.message";
    public const string RATE_KEY = "review.rate";
    public const string LATER_KEY = "review.later";

    // Canvas units the sheet rises by; its veil reaches that far past each edge, so no gap shows while it moves.
    private const float RISE = 240f;
    private const int STARS = 5;
    private static readonly Vector2 WindowSize = new(920f, 760f);
    private static readonly Vector2 ButtonSize = new(380f, 130f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Builds the template under <paramref name="parent"/> and returns it, switched off, for copying.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.Canvas("Review Request Panel", SORT_ORDER, parent);
        root.SetActive(false);
        var sheet = UiKit.Fill("Sheet", root.Transform);
        sheet.Transform.LocalPosition = new Vector3(0f, -RISE, 0f);
        sheet.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        var panel = sheet.AddComponent<AnimatedPanel>(p =>
        {
            p.awakeAction = AnimatedPanel.AwakeAction.NoAction;
            p.startAction = AnimatedPanel.AwakeAction.Open;
            p.axis = AnimatedPanel.Axis.Y;
            p.openedPosition = 0f;
            p.closedPosition = -RISE;
            p.animationDuration = 0.35f;
        });
        var veil = UiKit.Fill("Background", sheet.Transform);
        veil.RectTransform.SizeDelta = new Vector2(0f, 2f * RISE);
        UiKit.Panel(veil, Palette.Dim).CornerRadius = 0f;

        var window = UiKit.Element("Window", sheet.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, WindowSize);
        UiKit.Panel(window);
        for (int i = 0; i < STARS; i++)
        {
            var star = UiKit.Element("Star", window.Transform, Top, new Vector2((i - (STARS - 1) / 2f) * 130f, -50f), new Vector2(104f, 104f));
            UiKit.Panel(star, Palette.Crystal, takesPointer: false).Shape = ImageShape.Star;
        }
        var message = UiKit.Element("Message", window.Transform, Top, new Vector2(0f, -190f), new Vector2(820f, 330f));
        LocalizedText.Bind(UiKit.Text(message, "", 52f, Palette.Text), MESSAGE_KEY);
        var later = UiKit.Button(window.Transform, "Later", Bottom, new Vector2(-210f, 60f), ButtonSize, null);
        LocalizedText.Bind(UiKit.LabelOf(later), LATER_KEY);
        ButtonShortcut.Add(later, Key.Escape);
        var rate = UiKit.Button(window.Transform, "Rate", Bottom, new Vector2(210f, 60f), ButtonSize, null);
        LocalizedText.Bind(UiKit.LabelOf(rate), RATE_KEY);

        root.AddComponent<ReviewRequestPanel>(r =>
        {
            r.animatedPanel = panel;
            r.rateButton = rate;
            r.laterButton = later;
        });
        return root;
    }
}
