/*
 * Tests the editor's draft without a screen: what an edit does to the level, and how undo, redo
 * and the version number follow it. Board gives most tests the same four islands, and the theories
 * apply one edit to a fresh copy of it. The draft changes in place, so its states are compared as
 * text written by LevelFileReader before and after an edit. An edit that takes effect raises
 * Version and can be undone, while one that changes nothing returns false and leaves Version
 * alone.
 */
using LumenIsles.Board.Model;
using LumenIsles.Editor;
using LumenIsles.Levels;

namespace LumenIsles.Tests.Editor;

/// <summary>Every edit of the editor, what it does to the level, and its undo and redo.</summary>
public class LevelDraftTests
{
    /// <summary>A start, a turning conduit and a finish in a row, and a sliding island beside them.</summary>
    private static LevelDraft Board()
    {
        var draft = new LevelDraft();
        draft.Place(0, 0, IslandTool.Start);
        draft.Place(0, 1, IslandTool.Turning);
        draft.Place(0, 2, IslandTool.Finish);
        draft.Place(1, 1, IslandTool.Sliding);
        return draft;
    }

    /// <summary>
    /// For cells known to hold an island; on an empty cell the caller would fail on the null it
    /// gets back.
    /// </summary>
    private static LevelIsland At(LevelDraft d, int c, int r) => d.IslandAt(c, r)!;

    /// <summary>
    /// A row is a name, the edit and a check of its result. On this board i1 is the turning island
    /// at (0, 1) and i2 the sliding one at (1, 1). TurnOutput and TurnInput move one side and make
    /// the island a corner, whereas Turn leaves both sides and adds 90 to the yaw: an output of
    /// DownRight then faces DownLeft in the world.
    /// </summary>
    public static TheoryData<string, Action<LevelDraft>, Func<LevelDraft, bool>> Edits => new()
    {
        { "place a plain island", d => d.Place(2, 2, IslandTool.Plain), d => At(d, 2, 2) is { Kind: IslandTypes.Default, Action: null, Input: not null, Output: not null } },
        { "place an empty island", d => d.Place(2, 2, IslandTool.Empty), d => At(d, 2, 2) is { Kind: IslandTypes.Empty, Input: null, Output: null } },
        { "replace an island by another kind", d => d.Place(0, 1, IslandTool.Sliding), d => At(d, 0, 1).Action == "move" && d.Level.Islands.Count == 4 },
        { "a second start takes the place of the first", d => d.Place(3, 3, IslandTool.Start), d => d.Level.Islands.FindAll(i => i.Kind == IslandTypes.Start).Count == 1 && At(d, 3, 3).Kind == IslandTypes.Start },
        { "remove an island", d => d.Remove(1, 1), d => d.IslandAt(1, 1) is null && d.Level.Islands.Count == 3 },
        { "move an island", d => d.Move(1, 1, 2, 1), d => d.IslandAt(1, 1) is null && At(d, 2, 1).Action == "move" },
        { "turn the output to a corner", d => d.TurnOutput(0, 1), d => At(d, 0, 1) is { Kind: IslandTypes.Corner, Output: Direction.DownLeft } },
        { "turn the input", d => d.TurnInput(0, 1), d => At(d, 0, 1) is { Kind: IslandTypes.Corner, Input: Direction.UpperRight } },
        { "turn the island", d => d.Turn(0, 1), d => At(d, 0, 1).Yaw == 90 && LevelDraft.WorldSide(At(d, 0, 1), At(d, 0, 1).Output) == Direction.DownLeft },
        { "a track along one diagonal", d => d.NextTrack(1, 1), d => At(d, 1, 1).Track == MoveDirections.UpperLeftToDownRight },
        { "a wall between two cells", d => d.ToggleWall(0, 0, Direction.DownRight), d => d.Level.Walls is [{ Between: [[0, 0], [0, 1]] }] },
        { "a group of one", d => d.ToggleMember(null, 0, 1), d => d.Level.Groups is [{ Rotatable: true, Members: ["i1"], Pivot: [0, 1] }] },
        { "a second member", d => d.ToggleMember("g1", 1, 1), d => d.Level.Groups is [{ Rotatable: true, Members: ["i1", "i2"] }] },
        { "a member leaves", d => d.ToggleMember("g1", 0, 1), d => d.Level.Groups.Count == 0 },
        { "a group's pivot", d => d.SetPivot("g1", 2, 2), d => d.Level.Groups is [{ Pivot: [2, 2] }] },
        { "a member's offset", d => d.NextOffset(0, 1), d => d.Level.Groups[0].Offsets["i1"] == 90 },
        { "a budget of the author's", d => d.SetBudget(9, 4), d => d.Level is { Steps: 9, StepsForBonus: 4 } },
    };

    /// <summary>
    /// The row's name also chooses the setup: four group edits are recognised by their exact text,
    /// so renaming such a row means changing the condition below as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_changes_the_level_and_its_undo_and_redo_take_it_back_and_again(string edit, Action<LevelDraft> apply, Func<LevelDraft, bool> done)
    {
        var draft = Board();
        // The edits of a group find the turning island in a group of its own, g1.
        if (edit is "a second member" or "a member leaves" or "a group's pivot" or "a member's offset") draft.ToggleMember(null, 0, 1);
        // Taken after the group setup, so that one undo has to lead back to this state and not to
        // the bare board.
        string before = LevelFileReader.Write(draft.Level);
        int version = draft.Version;

        apply(draft);
        string after = LevelFileReader.Write(draft.Level);

        Assert.True(done(draft), edit);
        Assert.NotEqual(before, after);
        Assert.True(draft.Version > version, edit);
        Assert.True(draft.Undo(), edit);
        Assert.Equal(before, LevelFileReader.Write(draft.Level));
        Assert.True(draft.Redo(), edit);
        Assert.Equal(after, LevelFileReader.Write(draft.Level));
    }

    [Fact]
    public void Edits_made_one_after_another_undo_in_the_reverse_order_and_a_new_edit_drops_the_redo()
    {
        var draft = new LevelDraft();
        draft.Place(0, 0, IslandTool.Start);
        draft.Place(0, 1, IslandTool.Plain);
        draft.Remove(0, 0);

        // Undoes the removal first, so the start is back, and then the placing of the plain
        // island. That leaves two steps to redo, which the Place below discards.
        Assert.True(draft.Undo());
        Assert.NotNull(draft.IslandAt(0, 0));
        Assert.True(draft.Undo());
        Assert.Null(draft.IslandAt(0, 1));
        draft.Place(5, 5, IslandTool.Empty);

        Assert.False(draft.CanRedo);
        // Two steps remain, the empty island and the start. After both are undone the level is
        // empty and a further Undo returns false.
        Assert.True(draft.Undo());
        Assert.True(draft.Undo());
        Assert.Empty(draft.Level.Islands);
        Assert.False(draft.Undo());
    }

    /// <summary>
    /// Edits that have nothing to act on or ask for what is already there. They must return false,
    /// or the player would press undo and see no change.
    /// </summary>
    public static TheoryData<string, Func<LevelDraft, bool>> Nothing => new()
    {
        { "remove from an empty cell", d => d.Remove(7, 7) },
        { "move onto an island", d => d.Move(0, 0, 0, 1) },
        { "place the kind already there", d => d.Place(0, 1, IslandTool.Turning) },
        { "a track for an island that does not slide", d => d.NextTrack(0, 1) },
        { "an offset for an island in no group", d => d.NextOffset(0, 1) },
    };

    [Theory]
    [MemberData(nameof(Nothing))]
    public void An_edit_that_changes_nothing_leaves_no_step_to_undo(string edit, Func<LevelDraft, bool> apply)
    {
        var draft = Board();
        int version = draft.Version;
        Assert.False(apply(draft), edit);
        Assert.Equal(version, draft.Version);
    }

    [Fact]
    public void Removing_the_last_member_of_a_group_removes_the_group_and_its_offsets()
    {
        var draft = Board();
        // Passing null starts a new group, with the island at (0, 1) as its sole member; the
        // returned id names it.
        string? group = draft.ToggleMember(null, 0, 1);
        draft.NextOffset(0, 1);
        // Shows that an offset is there before the removal, so that the empty list below means it
        // went with its group.
        Assert.Equal(90, draft.Level.Groups[0].Offsets["i1"]);

        draft.Remove(0, 1);

        Assert.Empty(draft.Level.Groups);
        Assert.NotNull(group);
    }
}
