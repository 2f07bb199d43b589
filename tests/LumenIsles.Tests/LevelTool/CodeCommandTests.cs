using LumenIsles.Editor;
using LumenIsles.LevelTool;
using LumenIsles.Persistence;
using LumenIsles.Platform;

namespace LumenIsles.Tests.LevelTool;

/// <summary>The level tool proves a level of one's own as it proves a shipped one, and turns it into a code and back.</summary>
public sealed class CodeCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lumen-code-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A level made in the editor and kept as the editor keeps it, proven: start, a conduit three turns from its place, finish.</summary>
    private string OwnLevel()
    {
        var draft = new LevelDraft();
        draft.Place(0, 0, IslandTool.Start);
        draft.Place(0, 1, IslandTool.Turning);
        draft.Turn(0, 1);
        draft.Place(0, 2, IslandTool.Finish);
        ProofAnswer? last = null;
        DraftProof.Run(draft.Level, 1, 2, a => last = a, () => false);
        var levels = new OwnLevels(new Storage(_folder, _folder));
        levels.Write("my-level-001", last!.Level!, new OwnLevelState { Proven = true, Optimum = last.Optimum });
        return Path.Combine(_folder, OwnLevels.FOLDER, "my-level-001.json");
    }

    [Fact]
    public void A_level_of_ones_own_is_proven_by_check_and_comes_back_from_its_code()
    {
        string file = OwnLevel();
        using var output = new StringWriter();
        Assert.Equal(0, Commands.Check([file], output));
        Assert.Contains("1 of 1 levels proven", output.ToString(), StringComparison.Ordinal);

        using var printed = new StringWriter();
        Assert.Equal(0, Commands.Code(file, printed));
        string back = Path.Combine(_folder, "back.json");
        using var decoded = new StringWriter();
        Assert.Equal(0, Commands.Decode(printed.ToString().Trim(), back, decoded));
        Assert.Equal(File.ReadAllText(file), File.ReadAllText(back));

        // Neither a second decode onto the same file nor a code cut short writes anything.
        string before = File.ReadAllText(back);
        using var refused = new StringWriter();
        Assert.Equal(1, Commands.Decode(printed.ToString().Trim(), back, refused));
        Assert.Equal(1, Commands.Decode(printed.ToString()[..12], Path.Combine(_folder, "short.json"), refused));
        Assert.Contains("cut short", refused.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(back));
        Assert.False(File.Exists(Path.Combine(_folder, "short.json")));
    }
}
