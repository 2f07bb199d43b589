using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Scenes;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Model;

/// <summary>
/// The board model the solver searches must play exactly like the game: random taps and swipes, accepted and
/// refused alike, on every shipped level, given to the model and, as a player gives them, to the headless
/// game, must leave every island at the same cell and yaw, the same steps left, the same path result and the
/// same glow; and for every move both must give the same reason to refuse it, or none.
/// </summary>
public class ModelAgreesWithGameTests
{
    private const int RUNS_PER_LEVEL = 3;
    private const int MOVES_PER_RUN = 30;

    /// <summary>Just past the swipe threshold, so the whole gesture stays on the island it starts on.</summary>
    private const float SWIPE_PIXELS = 40f;

    /// <summary>The share of the screen's height, from the bottom, that the overlay's buttons take.</summary>
    private const float BUTTON_BAND = 0.16f;

    private static string LevelsFolder => ShippedLevels.Folder;

    [Theory]
    [MemberData(nameof(ShippedLevels.Files), MemberType = typeof(ShippedLevels))]
    public void Random_play_leaves_the_model_and_the_game_alike(string file)
    {
        var level = LevelFileReader.Parse(file, File.ReadAllText(Path.Combine(LevelsFolder, file)));
        for (int run = 0; run < RUNS_PER_LEVEL; run++) PlayRandomly(level, new Random(StableHash(file) + run), $"{file} run {run + 1}");
    }

    /// <summary>
    /// A small board where the rules meet: walls, an empty island, a turned track, a sliding group and a turning
    /// group with an offset. What slides keeps to its own row or column, so no island is ever swept onto another.
    /// </summary>
    [Fact]
    public void Random_play_on_a_board_of_every_rule_leaves_the_model_and_the_game_alike()
    {
        var level = LevelFileReader.Parse("rules.json", """
            {
              "steps": 60,
              "islands": [
                { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
                { "id": "a", "cell": [0, 1], "kind": "Corner", "input": "UpperLeft", "output": "DownLeft", "action": "rotate" },
                { "id": "b", "cell": [1, 1], "kind": "Default", "input": "UpperRight", "output": "DownLeft", "action": "move", "yaw": 90, "track": "UpperLeftToDownRight" },
                { "id": "p", "cell": [2, 3], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
                { "id": "q", "cell": [3, 3], "kind": "Corner", "input": "UpperLeft", "output": "DownLeft", "action": "rotate" },
                { "id": "r", "cell": [3, 4], "kind": "Default", "input": "UpperRight", "output": "DownLeft" },
                { "id": "m", "cell": [4, 0], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "move", "track": "UpperLeftToDownRight" },
                { "id": "n", "cell": [4, 1], "kind": "Corner", "input": "UpperLeft", "output": "DownLeft", "yaw": 180 },
                { "id": "e", "cell": [3, 1], "kind": "Empty", "action": "move", "track": "UpperLeftToDownRight" },
                { "id": "f", "cell": [3, 5], "kind": "Finish", "input": "UpperRight" }
              ],
              "groups": [
                { "id": "t", "pivot": [2, 3], "members": ["p", "q"], "rotatable": true, "offsets": { "q": 90 } },
                { "id": "u", "pivot": [4, 0], "members": ["m", "n"] }
              ],
              "walls": [ { "between": [[0, 1], [1, 1]] }, { "between": [[2, 2], [2, 3]] }, { "between": [[5, 1], [4, 1]] } ],
              "solution": [ { "tap": "a" } ]
            }
            """);
        for (int run = 0; run < 12; run++) PlayRandomly(level, new Random(run), $"rules run {run + 1}");
    }

    private static void PlayRandomly(LevelFile level, Random random, string where)
    {
        using var play = LevelHarness.Start(level);
        // A large screen makes every island large enough to keep a swipe's whole gesture on it.
        play.Engine.Screen.Width = 2160;
        play.Engine.Screen.Height = 3840;
        play.Host.Step();
        float spacing = Vector2.Distance(play.PixelOfCell(0, 0), play.PixelOfCell(1, 0));
        Assert.True(spacing > 2.5f * SWIPE_PIXELS, $"{where}: cells are only {spacing} px apart");

        var model = BoardModel.FromLevel(level);
        var islands = GameAndModel.IslandsOf(model);
        var results = new List<bool>();
        PathChecker.Instance!.OnPathChecked += results.Add;
        GameAndModel.AssertAlike(model, islands, $"{where}, at the start");

        int spent = 0;
        for (int k = 0; k < MOVES_PER_RUN && !play.Input.IsGameEnded; k++)
        {
            int island = PickIsland(model, play, random);
            string id = model.IslandId(island);
            bool accepted;
            string move;
            if (random.Next(2) == 0)
            {
                move = $"tap {id}";
                Assert.True(model.TapRefusal(island) == play.Island(id).TapRefusal(), $"{where}: the game and the model give different reasons for {move}");
                accepted = model.TryTap(island, out _);
                play.Tap(id);
            }
            else
            {
                var direction = BoardStateCodec.Directions[random.Next(4)];
                move = $"swipe {id} {direction}";
                Assert.True(model.SwipeRefusal(island, direction) == play.Island(id).SwipeRefusal(direction), $"{where}: the game and the model give different reasons for {move}");
                // The release that ends the drag is no tap, whether the swipe went or was refused.
                accepted = model.TrySwipe(island, direction, out _);
                var from = play.PixelOf(id);
                play.Host.Drag(from, from + LevelHarness.SwipeOffset(direction, SWIPE_PIXELS), steps: 1);
                play.Settle();
            }
            string at = $"{where}, move {k + 1} ({move})";
            if (accepted)
            {
                spent++;
                bool complete = model.CheckPath();
                Assert.True(results.Count == spent, $"{at}: the game judged the path {results.Count} times, the model {spent}");
                Assert.True(results[^1] == complete, $"{at}: the game says the path is {(results[^1] ? "" : "not ")}complete");
            }
            Assert.True(play.StepsLeft == level.Steps - spent, $"{at}: {play.StepsLeft} steps left, the model expects {level.Steps - spent}");
            GameAndModel.AssertAlike(model, islands, at);
        }
    }

    /// <summary>
    /// Mostly islands the player can act on, sometimes any island; never one the overlay's buttons cover at the
    /// bottom of the screen, where a press goes to the button.
    /// </summary>
    private static int PickIsland(BoardModel model, LevelHarness play, Random random)
    {
        float buttons = BUTTON_BAND * play.Engine.Screen.Height;
        int any = -1;
        for (int attempt = 0; attempt < 40; attempt++)
        {
            int i = random.Next(model.IslandCount);
            if (play.PixelOf(model.IslandId(i)).Y < buttons) continue;
            if (model.Action(i) != IslandAction.None || attempt > 8) return i;
            any = i;
        }
        return any >= 0 ? any : model.StartIsland;
    }

    private static int StableHash(string text)
    {
        int h = 17;
        foreach (char ch in text) h = unchecked(h * 31 + ch);
        return h;
    }
}
