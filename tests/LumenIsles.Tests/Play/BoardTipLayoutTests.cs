using System.Text.Json;
using LumenIsles.Levels;
using LumenIsles.Play;

namespace LumenIsles.Tests.Play;

using Localization = LumenIsles.Localization.Localization;

/// <summary>The tips beside an island, laid out so that each reads: inside the window, none over another.</summary>
public sealed class BoardTipLayoutTests
{
    // m has every reason at once: s, x and y in three of its ways, a wall in the fourth, and the flow stops at
    // that wall. The board runs down from the window's top left, so m's tips on the left run into its edge.
    private const string Board = """
        {
          "steps": 3,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "m", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move" },
            { "id": "x", "cell": [1, 1], "kind": "Empty" },
            { "id": "y", "cell": [-1, 1], "kind": "Empty" },
            { "id": "f", "cell": [0, 14], "kind": "Finish", "input": "UpperLeft" }
          ],
          "walls": [ { "between": [[0, 1], [0, 2]] } ]
        }
        """;

    [Theory]
    [InlineData("en", 540, 960)]
    [InlineData("de", 540, 960)]
    [InlineData("ru", 540, 960)]
    [InlineData("de", 1920, 1080)]
    public void Every_reason_beside_an_island_stays_inside_the_window_and_off_the_others(string language, int width, int height)
    {
        using var level = LevelHarness.Start(JsonSerializer.Deserialize(Board, LevelFileJson.Default.LevelFile)!, width: width, height: height);
        Localization.Instance.ChangeLanguage(language);
        BoardFocus.Instance!.Focus(level.Island("m"));
        level.Host.Step(2);

        var tips = MovePreview.Instance!.tips.Append(FlowStopMarker.Instance!.tip!).Where(t => t.Shown is not null).ToList();
        Assert.Equal(["flow.stop.wall", "preview.refused.island", "preview.refused.island", "preview.refused.island", "preview.refused.wall"],
            tips.Select(t => t.Shown!).Order());
        var window = tips[0].canvas!.Rect;
        foreach (var tip in tips)
        {
            var box = tip.Box;
            string name = tip.GameObject.Name + " '" + tip.text!.Value + "'";
            Assert.True(box.X >= window.X && box.Y >= window.Y && box.Max.X <= window.Max.X && box.Max.Y <= window.Max.Y,
                $"{name} at {box} leaves the window {window}");
            Assert.True(box.Width > tip.text.Value.Length * tip.text.FontSize * 0.3f, $"{name}: the plate ({box.Width}) is narrower than its text");
            Assert.True(tip.plate!.Enabled, $"{name} has no plate");
            foreach (var other in tips)
                if (other != tip)
                {
                    var o = other.Box;
                    bool apart = box.Max.X <= o.X || o.Max.X <= box.X || box.Max.Y <= o.Y || o.Max.Y <= box.Y;
                    Assert.True(apart, $"{name} at {box} covers {other.GameObject.Name} at {o}");
                }
        }
    }
}
