/*
 * Checks that the level loader holds its limits from both sides. The first shipped level is edited
 * as a JSON tree, written as level-01.json into a temporary folder and loaded through
 * `LevelCatalog` with the solution check on. Edits past a limit, or solutions that do not fit the
 * level, must give a short refusal in a fixed form, while a level exactly at the limits must load.
 * A last test puts a named pipe where the file should be.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using LumenIsles.Board.Model;
using LumenIsles.Levels;

namespace LumenIsles.Tests.Levels;

/// <summary>
/// Level files that break a limit, or lie about their solution, are refused as the game reads its levels: one line
/// naming the file, the field and the limit, and never an abort, a hang or a board too large to hold.
/// </summary>
public sealed class LevelLimitsTests : IDisposable
{
    /// <summary>
    /// Each test case has its own instance and so its own folder, which lets them all use the name
    /// level-01.json.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("lumen-limits-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The first level as shipped: s, the turning p1 and p2, and f in a column; two taps on p2 complete it.</summary>
    private static string Shipped => File.ReadAllText(Path.Combine(ShippedLevels.Folder, "level-01.json"));

    /// <summary>
    /// Turns a change to the JSON tree into a function from text to text, so a case can be listed
    /// before the shipped file is read. Each call parses a new tree, so one case's change cannot
    /// reach another.
    /// </summary>
    private static Func<string, string> Edit(Action<JsonObject> edit) => text =>
    {
        var level = JsonNode.Parse(text)!.AsObject();
        edit(level);
        return level.ToJsonString();
    };

    /// <summary>
    /// Returns the live array inside the level, so adding to it or setting its items changes the
    /// level being edited.
    /// </summary>
    private static JsonArray Islands(JsonObject level) => level["islands"]!.AsArray();

    /// <summary>
    /// Builds a new array each time, because a `JsonNode` can have only one parent and adding it to
    /// a second one throws.
    /// </summary>
    private static JsonArray Cell(int column, int row) => new JsonArray(column, row);

    /// <summary>
    /// An island of kind Empty with no sides adds to the counts and to the size of the board
    /// without taking part in the flow.
    /// </summary>
    private static JsonObject Island(string id, int column, int row) => new() { ["id"] = id, ["cell"] = Cell(column, row), ["kind"] = "Empty" };

    /// <summary>
    /// `item` is called once for each index from 0 to count - 1, so every entry can be a node of
    /// its own and carry its own id or cell.
    /// </summary>
    private static JsonArray Many(int count, Func<int, JsonNode> item)
    {
        var list = new JsonArray();
        for (int i = 0; i < count; i++) list.Add(item(i));
        return list;
    }

    private static JsonObject Tap(string id) => new() { ["tap"] = id };

    /// <summary>Each case: what is wrong, the edit that makes it, the field the refusal names and the words of its limit.</summary>
    public static TheoryData<string, Func<string, string>, string, string> Faults => new()
    {
        { "a cell at a huge coordinate", Edit(l => Islands(l)[3]!["cell"] = Cell(0, 2_000_000_000)), "islands[3].cell = [0, 2000000000]", "columns and rows lie within ±1024" },
        { "a cell at the smallest int", Edit(l => Islands(l)[1]!["cell"] = Cell(int.MinValue, 0)), "islands[1].cell", "within ±1024" },
        { "a wall whose neighbour overflows", Edit(l => l["walls"] = new JsonArray(new JsonObject { ["between"] = new JsonArray(Cell(int.MaxValue, 0), Cell(int.MinValue, 0)) })), "walls[0].between", "within ±1024" },
        { "10,000 islands", Edit(l => l["islands"] = Many(10_000, i => Island($"e{i}", i % 100, i / 100))), "islands = 10000 islands", "a level has at most 512 islands" },
        { "a board wider than a board may be", Edit(l => Islands(l).Add(Island("far", 70, 0))), "islands = 71 by 4 cells", "at most 64 cells each way" },
        { "a pivot far off the board", Edit(l => l["groups"] = new JsonArray(new JsonObject { ["id"] = "g", ["pivot"] = Cell(0, 900), ["members"] = new JsonArray("f") })), "islands = 1 by 904 cells", "at most 64 cells each way" },
        { "too many walls", Edit(l => l["walls"] = Many(1025, i => new JsonObject { ["between"] = new JsonArray(Cell(i % 60, i / 60), Cell(i % 60, i / 60 + 1)) })), "walls = 1025 walls", "at most 1024 walls" },
        { "too many groups", Edit(l => l["groups"] = Many(129, i => new JsonObject { ["id"] = $"g{i}" })), "groups = 129 groups", "at most 128 groups" },
        { "a solution longer than any budget", Edit(l => l["solution"] = Many(1000, _ => Tap("p2"))), "solution = 1000 moves", "at most 999 moves" },
        { "a budget beyond the limit", Edit(l => l["steps"] = 1000), "steps = 1000", "a budget of at most 999 steps" },
        { "a solution longer than the budget", Edit(l => l["steps"] = 1), "solution = 2 moves", "more moves than the budget of 1 steps" },
        { "a yaw far past a turn", Edit(l => Islands(l)[1]!["yaw"] = 2_147_483_610), "islands[1].yaw", "within ±3600 degrees" },
        { "an id of 100,000 characters", Edit(l => Islands(l)[0]!["id"] = new string('x', 100_000)), "islands[0].id = xxx", "at most 64 characters" },
        { "a file over its size", text => text + new string(' ', LevelLimits.FileBytes), "$ = ", "at most 1048576 bytes" },
        { "a camera size of 1e39", Edit(l => l["camera"] = JsonNode.Parse("{ \"size\": 1e39 }")), "camera.size = Infinity", "lies between 1 and 1000" },
        { "a camera size near nothing", Edit(l => l["camera"] = JsonNode.Parse("{ \"size\": 0.001 }")), "camera.size = 0.001", "lies between 1 and 1000" },
        { "a camera far away", Edit(l => l["camera"] = JsonNode.Parse("{ \"size\": 12, \"position\": [0, 1e39, 0] }")), "camera.position", "within ±10000" },
        { "a stored solution that does not complete the level", Edit(l => l["solution"] = new JsonArray(Tap("p2"))), "solution[0] = p2", "the solution ends without completing the level" },
        { "a stored solution that goes on past the finish", Edit(l => l["solution"] = new JsonArray(Tap("p2"), Tap("p2"), Tap("p1"))), "solution[1] = p2", "complete here, before the solution ends" },
    };

    /// <summary>
    /// Board sizes count both ends and include pivots. The shipped level has rows -3 to 0, so an
    /// island at column 70 gives 71 by 4 cells, and a pivot at row 900 gives 900 + 3 + 1 = 904
    /// rows. The wall case uses columns that would pass for neighbours if adding one to the largest
    /// int wrapped round. The oversized file is still valid JSON, since just spaces are added, so
    /// its size alone must refuse it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_level_beyond_a_limit_or_whose_solution_lies_is_refused_naming_the_file_and_the_limit(
        string fault, Func<string, string> edit, string field, string limit)
    {
        File.WriteAllText(Path.Combine(_folder, "level-01.json"), edit(Shipped));

        var catalog = LevelCatalog.Load(_folder, LevelProof.SolutionProblem);

        // A refused file still counts as a level; what ends the count is a missing file, not a
        // broken one.
        Assert.Equal(1, catalog.LevelsCount);
        Assert.Null(catalog.Level(1, out string? error));
        Assert.NotNull(error);
        // The message must begin with the file and the field, and the limit may stand anywhere
        // after them.
        Assert.StartsWith("level-01.json: " + field, error, StringComparison.Ordinal);
        Assert.Contains(limit, error, StringComparison.Ordinal);
        // Keeps the refusal readable: the id of 100,000 characters must be cut before it is
        // quoted.
        Assert.True(error.Length < 300, $"{fault}: a refusal of {error.Length} characters");
    }

    /// <summary>
    /// The counterpart of the faults above: a check that refuses a value equal to its limit,
    /// instead of one past it, fails here.
    /// </summary>
    [Fact]
    public void A_level_at_every_limit_is_read()
    {
        // The shipped column at column 0, rows 0 to -3, and beside it 508 bare islands on columns 1 to 63, each of
        // 128 of them a group of its own, with 1024 walls between them: every count at its limit, 64 × 9 cells.
        File.WriteAllText(Path.Combine(_folder, "level-01.json"), Edit(l =>
        {
            // The shipped level already holds four islands, hence the subtraction. The added ones
            // fill 63 columns row by row: i = 0 lands on (1, 0), i = 63 on (1, -1), and the last,
            // i = 507, on (4, -8), which makes nine rows.
            for (int i = 0; i < LevelLimits.Islands - 4; i++) Islands(l).Add(Island($"e{i}", 1 + i % 63, -(i / 63)));
            // Each pivot is its member's own cell, so the groups do not widen the board, and no
            // island belongs to two groups.
            l["groups"] = Many(LevelLimits.Groups, i => new JsonObject { ["id"] = $"g{i}", ["pivot"] = Cell(1 + i % 63, -(i / 63)), ["members"] = new JsonArray($"e{i}") });
            // Each wall parts a cell from the one a row below, and no pair comes twice: wall 0
            // stands between (1, 0) and (1, -1), wall 63 between (1, -1) and (1, -2).
            l["walls"] = Many(LevelLimits.Walls, i => new JsonObject { ["between"] = new JsonArray(Cell(1 + i % 63, -(i / 63)), Cell(1 + i % 63, -(i / 63) - 1)) });
            l["steps"] = LevelLimits.Steps;
            // The size is at its upper bound, and the position touches both ends of its range.
            l["camera"] = JsonNode.Parse("{ \"size\": 1000, \"position\": [10000, -10000, 10000] }");
        })(Shipped));

        // The solution check runs here too, so the stored two taps must still complete the level
        // among all the added pieces.
        var catalog = LevelCatalog.Load(_folder, LevelProof.SolutionProblem);

        var level = catalog.Level(1, out string? error);
        Assert.Null(error);
        Assert.Equal(LevelLimits.Islands, level!.Islands.Count);
    }

    /// <summary>
    /// Opening a pipe for reading waits until something writes to it, and nothing does here, so a
    /// loader that opened it would hang the test.
    /// </summary>
    [Fact]
    public void A_level_file_that_is_a_named_pipe_is_refused_unread()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("named pipes in folders are a Unix thing");
        string pipe = Path.Combine(_folder, "level-01.json");
        // The pipe must exist before the folder is loaded, so the command is awaited.
        using (var mkfifo = Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();

        var catalog = LevelCatalog.Load(_folder, LevelProof.SolutionProblem);

        Assert.Null(catalog.Level(1, out string? error));
        Assert.Equal("level-01.json: $ = the file: a named pipe, not a regular file", error);
    }
}
