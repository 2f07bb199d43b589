using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Tests.Levels;

namespace LumenIsles.Tests.Model;

/// <summary>The cells a level's islands can stand on while it can still be won, which the level camera frames.</summary>
public class LevelReachTests
{
    [Fact]
    public void The_reach_holds_every_cell_of_a_board_that_can_still_win_and_none_of_one_that_cannot()
    {
        var cells = LevelReach.Cells(LevelFileReader.Parse("test.json", LevelDepthTests.SlideBeforeTurn))!;

        // e blocks p's turn until it slides away (p and the finish stop one of its four ways), with a step to
        // spare: e within two slides of its start, since a third leaves no step for the turn and e slid back to
        // (1, 1) blocks it for good. s, p and f never move.
        int[][] expected =
        [
            [1, -1],
            [0, 0], [1, 0], [2, 0],
            [0, 1], [1, 1], [2, 1], [3, 1],
            [0, 2], [1, 2], [2, 2],
            [1, 3],
        ];
        Assert.Equal(expected, cells);
    }

    [Fact]
    public void A_search_past_its_bound_finds_no_reach() =>
        Assert.Null(LevelReach.Cells(LevelFileReader.Parse("test.json", LevelDepthTests.SlideBeforeTurn), maxStates: 5));

    /// <summary>The teaching levels search fast; the level tool's check holds every level's file to its search.</summary>
    [Theory]
    [MemberData(nameof(TeachingLevels))]
    public void A_shipped_level_lists_the_reach_its_search_finds(int number)
    {
        var level = ShippedLevels.Catalog.Level(number, out _)!;
        Assert.NotEmpty(level.Reach);
        Assert.True(LevelReach.Same(LevelReach.Cells(level)!, level.Reach), $"level {number} lists a reach its search does not find");
    }

    public static TheoryData<int> TeachingLevels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= 20; n++) data.Add(n);
        return data;
    }
}
