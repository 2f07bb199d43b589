using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.LevelTool;

namespace LumenIsles.Tests.LevelTool;

/// <summary>What the set designer makes for a deep level passes the check at that level's place.</summary>
public class GeneratorTests
{
    /// <summary>
    /// A deep level of the first two bands, designed as the set's design makes it: valid, proven, its slack and
    /// optimum those of its place, its order matters, and its decisions, movers and runs meet the check's targets.
    /// </summary>
    [Theory]
    [InlineData(21)]
    [InlineData(41)]
    public void A_deep_level_is_proven_and_meets_the_targets_of_its_place(int number)
    {
        var target = Generator.DeepTarget(number, 60);
        var level = Generator.DesignDeep(number, 60, 1, new HashSet<string>())!.Level;

        Assert.Empty(LevelValidator.Validate(level));
        var (result, errors) = LevelProof.Prove(level);
        Assert.Empty(errors);
        Assert.Equal(result.Optimum, level.StepsForBonus);
        Assert.InRange(result.Optimum, target.LeastOptimum, target.MostOptimum);
        Assert.Equal(target.Slack, level.Steps - result.Optimum);
        Assert.InRange(LevelDepth.Order(level).Share, 0, DepthTargets.MostOrderFreedom);
        var decisions = LevelDecisions.Measure(level);
        Assert.InRange(decisions.Decisions, DepthTargets.LeastDecisions(number, inLongTail: false), int.MaxValue);
        Assert.InRange(decisions.Movers, DepthTargets.LeastMovers, int.MaxValue);
        Assert.InRange(decisions.LongestStoredRun, 1, DepthTargets.LongestStoredRun);
    }

    [Theory]
    [InlineData(21, 8, 4, 2)]
    [InlineData(31, 10, 4, 2)]
    [InlineData(41, 11, 5, 1)]
    [InlineData(51, 14, 6, 1)]
    [InlineData(60, 14, 6, 1)]
    public void A_deep_level_aims_at_the_optimum_and_decisions_the_check_asks_of_its_place(int number, int leastOptimum, int leastDecisions, int slack)
    {
        var target = Generator.DeepTarget(number, 60);

        Assert.Equal((leastOptimum, leastDecisions, slack), (target.LeastOptimum, target.LeastDecisions, target.Slack));
        Assert.Equal(DepthTargets.LeastMovers, target.LeastMovers);
    }
}
