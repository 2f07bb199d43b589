using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.LevelTool;

namespace LumenIsles.Tests.LevelTool;

/// <summary>What the generator designs passes the level check: valid, proven, and for a deep level, with an order that matters.</summary>
public class GeneratorTests
{
    public static TheoryData<int> Families()
    {
        var data = new TheoryData<int>();
        for (int f = 0; f < Generator.DeepFamilyCount; f++) data.Add(f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void A_deep_level_of_each_family_is_proven_and_its_order_matters(int family)
    {
        var level = FirstDrawn(family);

        Assert.Empty(LevelValidator.Validate(level));
        var (result, errors) = LevelProof.Prove(level);
        Assert.Empty(errors);
        Assert.Equal(result.Optimum, level.StepsForBonus);
        Assert.InRange(level.Steps - result.Optimum, 1, 2);
        var depth = LevelDepth.Measure(level);
        Assert.InRange(depth.Order.Share, 0, DepthTargets.MostOrderFreedom);
        Assert.Equal(result.Optimum, depth.Optimum);
    }

    /// <summary>The family's first level among its first seeds, drawn several at a time.</summary>
    private static LevelFile FirstDrawn(int family)
    {
        var drawn = new LevelFile?[400];
        Parallel.For(0, drawn.Length, (seed, loop) =>
        {
            drawn[seed] = Generator.DeepCandidate(family, seed);
            if (drawn[seed] is not null) loop.Break();
        });
        return Array.Find(drawn, l => l is not null) ?? throw new InvalidOperationException($"family {family} drew no level in {drawn.Length} seeds");
    }
}
