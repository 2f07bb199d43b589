/*
 * Checks that a level file either opens in the game or is refused with one message that pins down
 * the fault. Every test starts from the same sound JSON text, and the broken cases swap one piece
 * of it for another. Some tests go through `LevelFileReader` alone; others write files into a
 * temporary assets folder, load them with `LevelCatalog` and let a headless host run the game's
 * scenes. The constructor fills that folder with the shipped assets minus the levels, and
 * `Dispose` removes it, so a test sees just the level files it wrote itself.
 */
using LumenIsles.Board.Model;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.UI;

namespace LumenIsles.Tests.Levels;

/// <summary>Broken level files are refused with one message naming the file, the field and the value.</summary>
public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// Island a lies across the flow at yaw 270, and its one tap turns it a quarter to 360, which
    /// is 0, so the energy runs s, a, f. Island b is off that path and serves the group and the
    /// cell cases. The tests search this text for exact pieces, spaces included: `"output":
    /// "DownRight", "yaw"` picks out island a because no other island has a yaw after its output.
    /// Changing the layout here can break those searches.
    /// </summary>
    private const string Good = """
        {
          "steps": 3,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "a", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "yaw": 270, "action": "rotate" },
            { "id": "b", "cell": [1, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight" },
            { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
          ],
          "groups": [ { "id": "g", "pivot": [1, 1], "members": ["b"] } ],
          "solution": [ { "tap": "a" } ]
        }
        """;

    /// <summary>
    /// xUnit builds a new instance for each case, so each gets a folder of its own and can write
    /// level-01.json without meeting another case's file.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));

    /// <summary>An assets folder with everything the game ships but its levels, which each test writes.</summary>
    public LevelFileTests()
    {
        // The levels folder sits directly inside the assets folder, so its parent is the root to
        // copy from.
        var shipped = new DirectoryInfo(Path.GetDirectoryName(ShippedLevels.Folder)!);
        foreach (var file in shipped.EnumerateFiles("*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(shipped.FullName, file.FullName);
            if (relative.StartsWith("levels" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            string target = Path.Combine(_assets, relative);
            // `CopyTo` does not make missing folders, so the target's folder has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            file.CopyTo(target);
        }
    }

    public void Dispose()
    {
        // The folder may be missing if the constructor copied nothing, and deleting a missing
        // folder throws.
        if (Directory.Exists(_assets)) Directory.Delete(_assets, recursive: true);
    }

    /// <summary>
    /// Each row gives a name for the fault, the text to replace, its replacement, and the field and
    /// value the message must hold. A fault of the whole list, such as two finishes, is laid to
    /// `islands` rather than to one entry. With yaw 180 the stored tap turns a to 270, still across
    /// the flow, so the refusal names that last move. The size 1e39 is beyond the largest float,
    /// about 3.4e38, and so is reported as Infinity.
    /// </summary>
    [Theory]
    [InlineData("an unknown id", "{ \"tap\": \"a\" }", "{ \"tap\": \"zz\" }", "solution[0].tap", "zz")]
    [InlineData("two islands on one cell", "\"cell\": [1, 1]", "\"cell\": [0, 1]", "islands[2].cell", "[0, 1]")]
    [InlineData("no start island", "\"kind\": \"Start\"", "\"kind\": \"Default\", \"input\": \"UpperLeft\"", "islands", "no Start")]
    [InlineData("an unknown direction", "\"output\": \"DownRight\", \"yaw\"", "\"output\": \"Down\", \"yaw\"", "islands[1].output", "Down")]
    [InlineData("a group member that is not an island", "\"members\": [\"b\"]", "\"members\": [\"wall\"]", "groups[0].members[0]", "wall")]
    [InlineData("no finish island", "\"kind\": \"Finish\"", "\"kind\": \"Empty\"", "islands", "no Finish")]
    [InlineData("two finish islands", "\"kind\": \"Start\", \"output\": \"DownRight\" }", "\"kind\": \"Start\", \"output\": \"DownRight\" }, { \"id\": \"f2\", \"cell\": [5, 5], \"kind\": \"Finish\", \"input\": \"UpperLeft\" }", "islands", "2 Finish islands")]
    [InlineData("a null where a list belongs", "\"groups\": [", "\"walls\": null, \"groups\": [", "walls", "null")]
    [InlineData("a null island", "\"islands\": [", "\"islands\": [ null,", "islands[0]", "null")]
    [InlineData("text that is not JSON", "\"steps\": 3,", "\"steps\": 3,,", "$", "?")]
    [InlineData("a stored solution that does not solve the level", "\"yaw\": 270", "\"yaw\": 180", "solution[0]", "a")]
    [InlineData("a camera size of 1e39", "\"steps\": 3,", "\"steps\": 3, \"camera\": { \"size\": 1e39 },", "camera.size", "Infinity")]
    [InlineData("a cell at the smallest int", "\"cell\": [1, 1]", "\"cell\": [-2147483648, 1]", "islands[2].cell", "[-2147483648, 1]")]
    public void A_broken_file_is_refused_with_one_message_and_the_game_goes_on(string fault, string from, string to, string field, string value)
    {
        // `Replace` returns the text unchanged when it finds nothing, so without this check a
        // stale search text would put a sound file to the test.
        Assert.Contains(from, Good, StringComparison.Ordinal);
        Directory.CreateDirectory(Path.Combine(_assets, "levels"));
        File.WriteAllText(Path.Combine(_assets, "levels", "level-01.json"), Good.Replace(from, to, StringComparison.Ordinal));
        using var host = HeadlessHost.Create(_assets);
        // The stored solution is checked during loading through the method passed here; without it
        // the yaw 180 case would have nothing to refuse it.
        var catalog = LevelCatalog.Load(Path.Combine(_assets, "levels"), LevelProof.SolutionProblem);
        Assert.True(catalog.Level(1, out _) is null, fault);

        // The refused level is the very one asked for at the start, so the game has to fall back
        // to the menu instead of entering it.
        GameScenes.Open(host.Engine, catalog, levelOnStart: 1);
        host.StepUntil(() => host.Engine.Scenes.Active.Name == GameScenes.MENU, 300);

        var errors = host.Engine.Log.Lines.FindAll(l => l.StartsWith("error", StringComparison.Ordinal));
        // Exactly one error line may appear: a fault reported twice, or a second error on the way
        // to the menu, fails here.
        var message = Assert.Single(errors);
        Assert.Contains("level-01.json", message, StringComparison.Ordinal);
        Assert.Contains(field, message, StringComparison.Ordinal);
        Assert.Contains(value, message, StringComparison.Ordinal);

        // Over the menu, a dialog tells the player the same; its button takes it away.
        var dialog = Assert.Single(Dialogs(host));
        string shown = dialog.messageText!.Value;
        Assert.StartsWith("Level 1 cannot be played", shown, StringComparison.Ordinal);
        Assert.Contains("level-01.json", shown, StringComparison.Ordinal);
        Assert.Contains(field, shown, StringComparison.Ordinal);
        dialog.Cancel();
        // `Dialogs` counts a panel until it is inactive or destroyed, so the cancelled one is
        // given a second to go.
        host.StepSeconds(1f);
        Assert.Empty(Dialogs(host));
        Assert.Equal(GameScenes.MENU, host.Engine.Scenes.Active.Name);
    }

    /// <summary>
    /// These are spellings that .NET's own enum parsing lets through in some form: other letter
    /// case when told to ignore it, numbers, names joined by a comma, and spaces around a name. The
    /// reader must refuse them all. For the bare number 3 the reported value is the JSON kind,
    /// Number, and for the last row the leading space is kept in the value.
    /// </summary>
    [Theory]
    [InlineData("\"output\": \"DownRight\", \"yaw\"", "\"output\": \"downright\", \"yaw\"", "islands[1].output", "downright", "unknown direction")]
    [InlineData("\"output\": \"DownRight\", \"yaw\"", "\"output\": 3, \"yaw\"", "islands[1].output", "Number", "unknown direction")]
    [InlineData("\"output\": \"DownRight\", \"yaw\"", "\"output\": \"UpperLeft, DownRight\", \"yaw\"", "islands[1].output", "UpperLeft, DownRight", "unknown direction")]
    [InlineData("\"kind\": \"Finish\"", "\"kind\": \"finish\"", "islands[3].kind", "finish", "unknown island kind")]
    [InlineData("\"action\": \"rotate\" }", "\"action\": \"move\", \"track\": \"Diagonal\" }", "islands[1].track", "Diagonal", "unknown track")]
    [InlineData("{ \"tap\": \"a\" }", "{ \"swipe\": \"a\", \"direction\": \" DownLeft\" }", "solution[0].direction", " DownLeft", "unknown direction")]
    public void A_kind_side_or_track_is_one_of_its_names_exactly(string from, string to, string field, string value, string problem)
    {
        Assert.Contains(from, Good, StringComparison.Ordinal);
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse("level-01.json", Good.Replace(from, to, StringComparison.Ordinal)));
        // The three parts are compared whole, so a value that was trimmed or shortened would fail,
        // unlike the substring checks above.
        Assert.Equal((field, value, problem), (e.Field, e.Value, e.Problem));
    }

    /// <summary>
    /// The second writing is compared with the first, not with `Good`, whose layout and left-out
    /// fields the writer need not repeat. The check on the kind makes sure that it is written by
    /// name, since a number would be refused on reading.
    /// </summary>
    [Fact]
    public void A_level_written_again_reads_as_the_file_it_came_from()
    {
        var level = LevelFileReader.Parse("level-01.json", Good);
        string again = LevelFileReader.Write(level);
        Assert.Contains("\"kind\": \"Default\"", again, StringComparison.Ordinal);
        Assert.Equal(again, LevelFileReader.Write(LevelFileReader.Parse("level-01.json", again)));
    }

    /// <summary>
    /// Looks at the root objects of the loaded scenes and of the persistent scene, which is not in
    /// the loaded list and so is appended. A panel on a child object would not be found.
    /// </summary>
    private static List<ConfirmationPanel> Dialogs(HeadlessHost host)
    {
        var found = new List<ConfirmationPanel>();
        foreach (var scene in host.Engine.Scenes.Loaded.Append(host.Engine.Scenes.Persistent))
            foreach (var root in scene.RootObjects)
                if (!root.IsDestroyed && root.ActiveSelf && root.GetComponent<ConfirmationPanel>() is { } panel) found.Add(panel);
        return found;
    }

    /// <summary>
    /// Levels are counted up from 1 to the first gap. With files 1, 2, 4 and 5 the count is 2, and
    /// files 4 and 5 are reported as left out; with 1 and 3 the message must use the singular.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 4, 5 }, 2, "level-03.json is missing, so the levels end at 2; 2 level files after it are left out")]
    [InlineData(new[] { 1, 3 }, 1, "level-02.json is missing, so the levels end at 1; 1 level file after it is left out")]
    [InlineData(new[] { 1, 2 }, 2, null)]
    [InlineData(new int[0], 0, "the levels folder")]
    public void A_missing_level_file_ends_the_levels_there_and_is_reported(int[] present, int count, string? report)
    {
        string folder = Path.Combine(_assets, "levels");
        // The empty case leaves the folder itself missing, which must give a count of 0 and a
        // report, not an exception.
        if (present.Length > 0) Directory.CreateDirectory(folder);
        foreach (int n in present) File.WriteAllText(Path.Combine(folder, LevelCatalog.FileName(n)), Good);
        var catalog = LevelCatalog.Load(folder, LevelProof.SolutionProblem);
        using var log = new Log { ToConsole = false };
        catalog.Report(log);

        Assert.Equal(count, catalog.LevelsCount);
        // An unbroken run of files must leave the log empty, and a gap must give a single line
        // however many files follow it.
        if (report is null) Assert.Empty(log.Lines);
        else Assert.Contains(report, Assert.Single(log.Lines), StringComparison.Ordinal);
    }

    /// <summary>
    /// Proves that the unedited text plays, so the refusals in the other tests come from their
    /// edits and not from `Good` or the copied assets.
    /// </summary>
    [Fact]
    public void The_untouched_file_opens()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "levels"));
        File.WriteAllText(Path.Combine(_assets, "levels", "level-01.json"), Good);
        using var host = HeadlessHost.Create(_assets);
        GameScenes.Open(host.Engine, LevelCatalog.Load(Path.Combine(_assets, "levels"), LevelProof.SolutionProblem), levelOnStart: 1);
        // The level can be loaded while the transition is still running, so both conditions are
        // awaited before the active scene is read.
        host.StepUntil(() => ScenesLoader.Instance?.LastLoadedLevelNumber == 1 && ScenesTransition.Current is null, 300);
        Assert.Equal(GameScenes.LevelSceneName(1), host.Engine.Scenes.Active.Name);
        Assert.Empty(host.Engine.Log.Lines.FindAll(l => l.StartsWith("error", StringComparison.Ordinal)));
    }
}
