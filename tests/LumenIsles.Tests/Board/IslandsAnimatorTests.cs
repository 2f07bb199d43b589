using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Hints;
using LumenIsles.Levels;
using LumenIsles.Scenes;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Board;

/// <summary>The islands' entrance: staggered growth back to the sizes they had.</summary>
public class IslandsAnimatorTests
{
    private const string FourIslands = """
        {
          "steps": 2,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "a", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight" },
            { "id": "b", "cell": [0, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight" },
            { "id": "f", "cell": [0, 3], "kind": "Finish", "input": "UpperLeft" }
          ]
        }
        """;

    private static float[] Scales() =>
        [.. IslandsContainer.Instance!.Islands.Select(i => i.Transform.LocalScale.X)];

    [Fact]
    public void Islands_grow_one_after_another_once_the_hints_are_ready()
    {
        using var level = LevelHarness.Start(System.Text.Json.JsonSerializer.Deserialize(FourIslands, LevelFileJson.Default.LevelFile)!, warmUpSeconds: 0f, delta: 1f / 200f);
        // The hint view comes with the level, so the hints are ready in the frame it starts, and the entrance begins.
        Assert.Equal(4, HintSystem.Instance!.IslandsStatesAtSteps[0].Islands.Count);
        Assert.Equal([0f, 0f, 0f, 0f], Scales());

        // 0.275 s in: starts at 0, 0.125, 0.25 and 0.375 s, each growing over 0.3 s with an out-cubic ease.
        level.Host.Step(55);
        var s = Scales();
        Assert.Equal(1f - MathF.Pow(1f - 0.275f / 0.3f, 3f), s[0], 0.01f);
        Assert.Equal(0.875f, s[1], 0.01f);
        Assert.InRange(s[2], 0.01f, 0.5f);
        Assert.Equal(0f, s[3]);

        level.Host.Step(80);
        Assert.Equal([1f, 1f, 1f, 1f], Scales());
    }

    [Fact]
    public void A_second_entrance_grows_back_to_the_sizes_of_the_first()
    {
        using var level = LevelHarness.FromJson(FourIslands);
        var a = level.Island("a");
        a.Transform.LocalScale = new Vector3(2f);
        var animator = level.Engine.Scenes.Active.RootObjects[0].GetComponent<IslandsAnimator>()!;
        animator.Animate();
        Assert.Equal(Vector3.Zero, a.Transform.LocalScale);
        level.Host.StepSeconds(1f);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
    }
}
