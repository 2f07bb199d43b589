using LumenIsles.Board;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Tests.Play;

/// <summary>The win's pulse along the path, watched in the islands' pictures.</summary>
public class PathPulseTests
{
    // s → a → b → f along +Z once a is turned back into line; c and d stand beside the path.
    private const string Board = """
        {
          "steps": 4,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "a", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate", "yaw": 270 },
            { "id": "b", "cell": [0, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight" },
            { "id": "f", "cell": [0, 3], "kind": "Finish", "input": "UpperLeft" },
            { "id": "c", "cell": [1, 3], "kind": "Default", "input": "UpperLeft", "output": "DownRight" },
            { "id": "d", "cell": [1, 0], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" }
          ]
        }
        """;

    private static readonly string[] Ids = ["s", "a", "b", "f", "c", "d"];

    [Fact]
    public void The_won_path_pulses_each_of_its_islands_once_from_the_start_and_nothing_beside_it()
    {
        using var level = LevelHarness.FromJson(Board);
        var slabs = new MeshRenderer[Ids.Length];
        for (int i = 0; i < Ids.Length; i++) slabs[i] = level.Island(Ids[i]).Transform.Find(Scenes.LevelLook.SlabName)!.GameObject.GetComponent<MeshRenderer>()!;
        var hops = new int[Ids.Length];
        var firstHop = new long[Ids.Length];
        var hopping = new bool[Ids.Length];

        level.Host.Tap(level.PixelOf("a"));
        // The turn, then the whole wave and the last island's hop.
        for (int frame = 0; frame < (int)((0.5f + Look.PulseWaveSeconds + Look.PulseSeconds + 0.5f) * 60f); frame++)
        {
            level.Host.Step();
            for (int i = 0; i < Ids.Length; i++)
            {
                // Above anything the idle float reaches: the picture is lifted by a hop.
                bool lifted = slabs[i].VisualOffset.Y > Look.FloatAmplitude + Look.PulseLift / 2f;
                if (lifted && !hopping[i] && hops[i]++ == 0) firstHop[i] = frame;
                hopping[i] = lifted;
            }
        }

        Assert.True(level.Island("f").IsEnergyGoing, "the turn should complete the path");
        Assert.Equal([1, 1, 1, 1, 0, 0], hops);
        for (int i = 1; i < 4; i++)
            Assert.True(firstHop[i] > firstHop[i - 1], $"{Ids[i]} hopped at frame {firstHop[i]}, not after {Ids[i - 1]} (frame {firstHop[i - 1]})");
    }
}
