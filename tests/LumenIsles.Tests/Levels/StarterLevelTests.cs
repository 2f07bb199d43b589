/*
 * Replays the stored solution of each shipped level through taps and swipes, and checks that the
 * board, step counter, hints and saved bonus agree with it. ShippedLevels supplies the file names,
 * LevelHarness starts one level per run, and after each move the moved object is compared with the
 * hint step of the same index. The board, hints and path checks are reached through static
 * instances, so they are read only after the harness has started.
 */
using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Flow;
using LumenIsles.Hints;
using LumenIsles.Levels;
using LumenIsles.Persistence;
using LumenIsles.Play;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Tests.Hints;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Levels;

/// <summary>Every shipped level, played from its stored solution through taps and drags.</summary>
public class StarterLevelTests
{
    private static string LevelsFolder => ShippedLevels.Folder;

    [Fact]
    public void Levels_are_shipped()
    {
        Assert.True(File.Exists(Path.Combine(LevelsFolder, "level-01.json")));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.Files), MemberType = typeof(ShippedLevels))]
    public void The_stored_solution_played_by_hand_completes_the_level(string file)
    {
        var level = LevelFileReader.Parse(file, File.ReadAllText(Path.Combine(LevelsFolder, file)));
        using var play = LevelHarness.Start(level);
        // Subscribed after the start, so the list holds only checks caused by moves; one per move
        // is expected below.
        var results = new List<bool>();
        PathChecker.Instance!.OnPathChecked += results.Add;
        // Equal counts let steps[i] stand for move i in the loop.
        var steps = HintSystem.Instance!.steps;
        Assert.Equal(level.Solution.Count, steps.Count);
        Assert.False(FinishLit(), "the level starts solved");

        for (int i = 0; i < level.Solution.Count; i++)
        {
            var move = level.Solution[i];
            Assert.False(play.Input.IsGameEnded, $"play ended before move {i + 1}");
            int before = play.StepsLeft;
            if (move.Tap is not null) play.Tap(move.Tap);
            else play.Swipe(move.Swipe!, move.Direction!.Value);
            // The step counter tells an accepted move from a refused one: it must fall by exactly
            // one.
            Assert.True(play.StepsLeft == before - 1, $"move {i + 1} of {file} was refused");
            AssertPose(steps[i], $"{file} move {i + 1}");
        }

        Assert.Equal(level.Solution.Count, results.Count);
        Assert.True(results[^1], $"{file}: the path is not complete after the solution");
        Assert.True(play.Input.IsGameEnded);
        Assert.True(FinishLit());
        Assert.True(BaseUI.Instance!.isLevelCompleted);
        // The stored solution is as short as the bonus asks, so playing it earns the star.
        Assert.Equal(level.StepsForBonus > 0, SaveSystem.Instance.Data.CompletedLevelsWithBonus.Contains(1));
        if (level.StepsForBonus > 0) Assert.Equal(level.StepsForBonus, level.Solution.Count);
    }

    private static bool FinishLit()
    {
        foreach (var island in IslandsContainer.Instance!.Islands)
            if (island.IslandType == IslandTypes.Finish && island.IsEnergyGoing) return true;
        return false;
    }

    /// <summary>The hint step names the copy of the object that moved, and the pose that object now has.</summary>
    private static void AssertPose(Step step, string where)
    {
        var t = HintViews.BoardObjectOf(step.IslandTransform!);
        // Poses are compared in local coordinates, which match the hint's only under this parent.
        Assert.Same(IslandsContainer.Instance!.IslandsParent, t.Parent);
        if (step.Rotatable)
        {
            // Yaw wraps at 360: 359.995 against 0 gives a delta of 359.995, and the smaller of
            // that and 0.005 passes.
            float delta = MathF.Abs(t.LocalEulerAngles.Y - step.IslandTargetCoordinates.Y) % 360f;
            Assert.True(MathF.Min(delta, 360f - delta) < 0.01f, $"{where}: yaw {t.LocalEulerAngles.Y}, hint {step.IslandTargetCoordinates.Y}");
        }
        else
        {
            Assert.True(Vector3.Distance(t.LocalPosition, step.IslandTargetCoordinates) < 1e-3f,
                $"{where}: at {t.LocalPosition}, hint {step.IslandTargetCoordinates}");
        }
    }
}
