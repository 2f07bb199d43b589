using LumenIsles.Levels;
using LumenIsles.LevelTool;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Model;

namespace LumenIsles.Tests.LevelTool;

/// <summary>The check holds a whole set to its depth targets: the last ten levels take 14 moves or more.</summary>
public sealed class CheckTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumen-check-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A set of 21 levels: twenty copies of the first teaching level, then a deep level whose order matters and
    /// whose slack is right, so that only its optimum and its decisions decide: as one of the last ten, level 21
    /// takes 14 moves or more and 6 decisions or more, and its stored solution walks no mover more than 4 moves.
    /// </summary>
    [Theory]
    [InlineData("level-21.json", "level-21.json: one of the last 10 levels, with an optimum of 8 below 14")]
    [InlineData("level-53.json", "level-21.json: an optimal solution gets by with 4 decisions, fewer than 6")]
    [InlineData("level-59.json", "level-21.json: the stored solution moves one island or group 13 times in a row, more than 4")]
    public void A_set_fails_when_one_of_its_last_ten_levels_is_too_short_or_asks_for_too_few_decisions(string deep, string line)
    {
        for (int n = 1; n <= 20; n++) File.Copy(Path.Combine(ShippedLevels.Folder, "level-01.json"), Path.Combine(_folder, LevelCatalog.FileName(n)));
        File.Copy(Path.Combine(ShippedLevels.Folder, deep), Path.Combine(_folder, LevelCatalog.FileName(21)));
        var output = new StringWriter();

        int code = Commands.Check(LevelFiles.Resolve([_folder]), output);

        Assert.Equal(1, code);
        Assert.Contains("21 of 21 levels proven", output.ToString(), StringComparison.Ordinal);
        Assert.Contains(line, output.ToString().ReplaceLineEndings("\n").Split('\n'));
    }

    /// <summary>
    /// The check refuses what the game refuses and what only a proof finds: a stored solution that stops short of
    /// the finish, a camera size of 1e39, and a board too large to prove (which the game still loads and plays).
    /// </summary>
    [Theory]
    [InlineData("short", "level-01.json: solution[0] = p2: the solution ends without completing the level")]
    [InlineData("camera", "level-01.json: camera.size = Infinity: the camera's size lies between 1 and 1000")]
    [InlineData("large", "level-01.json: steps = 5: too large to prove: 0 boards looked at without an answer")]
    public void A_level_that_lies_or_is_too_large_to_prove_fails_the_check_by_its_file_name(string fault, string line)
    {
        string shipped = File.ReadAllText(Path.Combine(ShippedLevels.Folder, "level-01.json"));
        string text = fault switch
        {
            "short" => shipped.Replace("{ \"tap\": \"p2\" },\n    { \"tap\": \"p2\" }", "{ \"tap\": \"p2\" }", StringComparison.Ordinal),
            "camera" => shipped.Replace("\"steps\": 5,", "\"steps\": 5, \"camera\": { \"size\": 1e39 },", StringComparison.Ordinal),
            _ => LevelFileReader.Write(ProofBudgetTests.BesideATurningBlock()),
        };
        Assert.NotEqual(shipped, text);
        File.WriteAllText(Path.Combine(_folder, "level-01.json"), text);
        var output = new StringWriter();

        int code = Commands.Check(LevelFiles.Resolve([_folder]), output);

        Assert.Equal(1, code);
        Assert.Contains(line, output.ToString().ReplaceLineEndings("\n").Split('\n'));
        Assert.Contains("0 of 1 levels proven", output.ToString(), StringComparison.Ordinal);

        // Validation is what the game refuses a level for: the lies, but not a board too large to prove.
        var validation = new StringWriter();
        Assert.Equal(fault == "large" ? 0 : 1, Commands.Validate(LevelFiles.Resolve([_folder]), validation));
        Assert.Equal(fault != "large", validation.ToString().Contains(line, StringComparison.Ordinal));
    }

    /// <summary>A level whose listed reach is not what its search finds fails the check until the reach command writes it again.</summary>
    [Fact]
    public void A_level_whose_reach_is_stale_fails_until_the_reach_command_writes_it()
    {
        string path = Path.Combine(_folder, LevelCatalog.FileName(1));
        var level = LevelFileReader.Parse("level-01.json", File.ReadAllText(Path.Combine(ShippedLevels.Folder, "level-04.json")));
        level.Reach.RemoveAt(level.Reach.Count - 1);
        LevelFiles.Save(path, level);

        var output = new StringWriter();
        Assert.Equal(1, Commands.Check([path], output));
        Assert.Contains("level-01.json: reach = 13 cells: the islands can stand on 14 cells while the level can be won", output.ToString(), StringComparison.Ordinal);

        Assert.Equal(0, Commands.Reach([path], TextWriter.Null));
        Assert.Equal(0, Commands.Check([path], TextWriter.Null));
        Assert.Equal(File.ReadAllText(Path.Combine(ShippedLevels.Folder, "level-04.json")), File.ReadAllText(path));
    }
}
