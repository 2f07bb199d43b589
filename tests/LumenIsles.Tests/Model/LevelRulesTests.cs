/*
 * Holds the level validator to its rules by starting from one good level and breaking it with a
 * single text edit per case, then looking for an error that names the edited field and value. The
 * good level must pass on its own, or the broken cases would prove nothing. A separate test writes
 * level files to a temporary folder and checks which of them the level catalog counts and which it
 * lists as having a bonus.
 */
using LumenIsles.Levels;
using LumenIsles.Scenes;

namespace LumenIsles.Tests.Model;

/// <summary>The rules a level file must meet for the game to play it as drawn, and the level list the game reads from the files.</summary>
public sealed class LevelRulesTests : IDisposable
{
    /// <summary>
    /// The cases below find their place in this text literally, spaces included, and name islands
    /// by position: s is 0, a 1, b 2, c 3, d 4 and f 5. Reordering or rewording it means updating
    /// their search texts and expected fields.
    /// </summary>
    private const string Good = """
        {
          "steps": 4, "stepsForBonus": 2,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "a", "cell": [0, 1], "kind": "Corner", "input": "UpperLeft", "output": "DownLeft", "action": "rotate" },
            { "id": "b", "cell": [1, 1], "kind": "Default", "input": "UpperRight", "output": "DownLeft", "action": "move", "track": "DownLeftToUpperRight" },
            { "id": "c", "cell": [2, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "d", "cell": [2, 3], "kind": "Default", "input": "UpperLeft", "output": "DownRight" },
            { "id": "f", "cell": [3, 1], "kind": "Finish", "input": "UpperRight" }
          ],
          "groups": [ { "id": "g", "pivot": [2, 2], "members": ["c", "d"], "rotatable": true, "offsets": { "c": 0 } } ],
          "walls": [ { "between": [[1, 1], [1, 2]] } ],
          "solution": [ { "tap": "a" }, { "swipe": "b", "direction": "DownLeft" } ]
        }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets a folder name of its
    /// own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the level list test creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static List<LevelError> Errors(string json) =>
        LevelValidator.Validate(System.Text.Json.JsonSerializer.Deserialize(json, LevelFileJson.Default.LevelFile)!);

    [Fact]
    public void The_good_level_breaks_no_rule()
    {
        Assert.Empty(Errors(Good));
    }

    /// <summary>
    /// Each case gives a label for the failure message, the text to find, its replacement, and the
    /// field and value the error must carry. `Replace` changes every occurrence, so the text to
    /// find has to be long enough to match one place only.
    /// </summary>
    [Theory]
    [InlineData("a corner that runs straight", "\"output\": \"DownLeft\", \"action\": \"rotate\" }", "\"output\": \"DownRight\", \"action\": \"rotate\" }", "islands[1].output", "DownRight")]
    [InlineData("a straight island that turns", "\"input\": \"UpperRight\", \"output\": \"DownLeft\", \"action\": \"move\"", "\"input\": \"UpperLeft\", \"output\": \"DownLeft\", \"action\": \"move\"", "islands[2].output", "DownLeft")]
    [InlineData("a finish without its input", "\"kind\": \"Finish\", \"input\": \"UpperRight\"", "\"kind\": \"Finish\"", "islands[5].input", "null")]
    [InlineData("a track on an island that does not move", "\"action\": \"rotate\" },\n    { \"id\": \"b\"", "\"action\": \"rotate\", \"track\": \"UpperLeftToDownRight\" },\n    { \"id\": \"b\"", "islands[1].track", "UpperLeftToDownRight")]
    [InlineData("a turning member with a yaw of its own", "\"output\": \"DownRight\", \"action\": \"rotate\" }", "\"output\": \"DownRight\", \"action\": \"rotate\", \"yaw\": 90 }", "islands[3].yaw", "90")]
    [InlineData("an offset for a member that does not turn", "\"offsets\": { \"c\": 0 }", "\"offsets\": { \"d\": 90 }", "groups[0].offsets.d", "90")]
    [InlineData("a group id an island has", "\"id\": \"g\"", "\"id\": \"a\"", "groups[0].id", "a")]
    [InlineData("two walls on one edge", "[[1, 1], [1, 2]] }", "[[1, 1], [1, 2]] }, { \"between\": [[1, 2], [1, 1]] }", "walls[1].between", "[[1, 2], [1, 1]]")]
    [InlineData("a tap on an island that slides", "{ \"tap\": \"a\" }", "{ \"tap\": \"b\" }", "solution[0].tap", "b")]
    [InlineData("a swipe of an island that turns", "{ \"swipe\": \"b\"", "{ \"swipe\": \"a\"", "solution[1].swipe", "a")]
    [InlineData("no solution for the hint", "[ { \"tap\": \"a\" }, { \"swipe\": \"b\", \"direction\": \"DownLeft\" } ]", "[]", "solution", "[]")]
    [InlineData("a bonus beyond the budget", "\"stepsForBonus\": 2", "\"stepsForBonus\": 5", "stepsForBonus", "5")]
    [InlineData("a solution longer than the budget", "\"steps\": 4", "\"steps\": 1", "solution", "2 moves")]
    public void A_broken_rule_names_its_field_and_value(string fault, string from, string to, string field, string value)
    {
        // The track case searches across a line break written as \n, which would not match if the
        // source file were saved with \r\n.
        string good = Good.ReplaceLineEndings("\n");
        // Without this check, a search text that no longer matches would leave the level good, and
        // the failure would look like a missing rule.
        Assert.Contains(from, good, StringComparison.Ordinal);

        var errors = Errors(good.Replace(from, to, StringComparison.Ordinal));

        // One edit can break more than one rule, so a single matching error is enough: with steps
        // at 1, the two moves and the bonus of 2 are both over the budget.
        Assert.True(errors.Exists(e => e.Field == field && e.Value == value), $"{fault}: {string.Join("; ", errors)}");
    }

    [Fact]
    public void The_level_list_runs_to_the_first_gap_and_names_the_levels_with_a_bonus()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "level-01.json"), Good.Replace("\"stepsForBonus\": 2", "\"stepsForBonus\": 0", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(_folder, "level-02.json"), Good);
        File.WriteAllText(Path.Combine(_folder, "level-03.json"), "{ broken");
        File.WriteAllText(Path.Combine(_folder, "level-05.json"), Good);

        // The list alone: the board of these files is not played.
        var catalog = LevelCatalog.Load(_folder, _ => null);

        // The broken level 3 still counts, because its file is there; level 5 does not, because
        // level 4 is missing.
        Assert.Equal(3, catalog.LevelsCount);
        // Level 1 has its bonus set to 0, level 3 cannot be read and level 5 lies past the gap,
        // which leaves level 2.
        Assert.Equal([2], catalog.NumbersOfLevelsWithBonus);
    }
}
