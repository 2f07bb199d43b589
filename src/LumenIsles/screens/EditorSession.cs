using LumenIsles.Editor;
using LumenIsles.Levels;
using LumenIsles.Persistence;

namespace LumenIsles.Screens;

/// <summary>
/// The level being made and where the editor stands in it (tool, cursor, group, last proof): it outlives the
/// editor's scene, so test play returns to the editor as it was, its undo history included.
/// </summary>
public sealed class EditorSession(string name, LevelDraft draft, OwnLevelState state)
{
    public string Name { get; } = name;

    public LevelDraft Draft { get; } = draft;

    public OwnLevelState State { get; } = state;

    public EditorTool Tool { get; set; } = EditorTool.Plain;

    public int Column { get; set; }

    public int Row { get; set; }

    /// <summary>The group the Group tool adds to; null: the next island starts a new one.</summary>
    public string? Group { get; set; }

    public ProofAnswer? Answer { get; set; }

    /// <summary>A new level under a new name, kept at once.</summary>
    public static EditorSession New(OwnLevels levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var session = new EditorSession(levels.NewName(), new LevelDraft(), new OwnLevelState());
        return session;
    }

    /// <summary>A kept level, to edit: what its proof filled in (the solution, a budget that follows the optimum) is found again.</summary>
    public static EditorSession Open(OwnLevel kept)
    {
        ArgumentNullException.ThrowIfNull(kept);
        var level = LevelFileReader.Deserialize(kept.Name, LevelFileReader.Write(kept.Level ?? new LevelFile()));
        level.Solution = [];
        level.Reach = [];
        if (!kept.State.StepsSet) level.Steps = 0;
        if (!kept.State.BonusSet) level.StepsForBonus = 0;
        var session = new EditorSession(kept.Name, new LevelDraft(level), kept.State);
        if (level.Islands.Find(i => i.Kind == IslandTypes.Start) is { Cell: [int c, int r] }) (session.Column, session.Row) = (c, r);
        return session;
    }
}
