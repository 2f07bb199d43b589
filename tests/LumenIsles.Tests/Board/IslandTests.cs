/*
 * Loads small boards through LevelHarness and checks what an island finds around it and whether
 * energy goes on to it. Directions are read with or without the island's turn, and rays look for
 * islands and walls one cell away. The later tests follow the emission colour that shows an island
 * lit or dark, the last of them on an island made by hand without a level.
 */
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Board;

/// <summary>Neighbours, walls and the energy handed from one island to the next, on small boards.</summary>
public class IslandTests
{
    // s → a → b in a row along +Z, an empty island and a wall off to the side, a free island two cells away.
    private const string Row = """
        {
          "steps": 5,
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "a", "cell": [0, 1], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "b", "cell": [0, 2], "kind": "Default", "input": "UpperLeft", "output": "DownRight", "action": "rotate" },
            { "id": "e", "cell": [1, 1], "kind": "Empty" },
            { "id": "far", "cell": [0, 4], "kind": "Finish", "input": "UpperLeft" }
          ],
          "walls": [ { "between": [[0, 2], [1, 2]] } ]
        }
        """;

    [Fact]
    public void Energy_passes_to_a_neighbour_whose_input_faces_back_and_not_to_one_turned_away()
    {
        using var level = LevelHarness.FromJson(Row);
        var a = level.Island("a");
        Assert.True(level.Island("s").IsEnergyGoing);
        Assert.True(level.Island("s").TryGetNextIsland(out var next));
        Assert.Same(a, next);
        Assert.True(a.IsEnergyGoing);

        // Half a turn brings a's input from UpperLeft, facing s, round to DownRight, facing away.
        a.Transform.LocalEulerAngles = new(0f, 180f, 0f);
        Assert.Equal(Direction.DownRight, a.GetInputDirection(true));
        Assert.False(level.Island("s").TryGetNextIsland(out next));
        // The neighbour is handed out even though it takes no energy, so a caller must go by the
        // returned bool and not by a null check.
        Assert.Same(a, next);
    }

    [Fact]
    public void Sides_turn_with_the_island()
    {
        using var level = LevelHarness.FromJson(Row);
        var a = level.Island("a");
        // The output starts at yaw 0, and each quarter turn adds 90: 0, 90, 180, 270. Passing
        // false gives the side as the level set it, whatever the turn.
        Direction[] expected = [Direction.DownRight, Direction.DownLeft, Direction.UpperLeft, Direction.UpperRight];
        for (int turn = 0; turn < 4; turn++)
        {
            a.Transform.LocalEulerAngles = new(0f, 90f * turn, 0f);
            Assert.Equal(expected[turn], a.GetOutputDirection(true));
            Assert.Equal(Direction.DownRight, a.GetOutputDirection(false));
        }
    }

    [Fact]
    public void Rays_reach_one_cell_and_stop_at_the_first_thing_they_hit()
    {
        using var level = LevelHarness.FromJson(Row);
        var a = level.Island("a");
        var b = level.Island("b");

        // DownLeft leads to the next column, so from a at [0, 1] the ray meets the empty island at
        // [1, 1].
        Assert.True(a.TryGetIslandInDirection(Direction.DownLeft, out var empty, includingParentIslands: false));
        Assert.Equal(IslandTypes.Empty, empty!.IslandType);

        // b's wall stands between it and the next column; the wall is found, no island behind it is.
        Assert.True(b.TryGetWallInDirection(Direction.DownLeft, out var wall));
        Assert.Equal("Wall", wall!.GameObject.Tag);
        Assert.False(b.TryGetIslandInDirection(Direction.DownLeft, out _, includingParentIslands: true));

        // The finish is two cells from b: out of reach.
        Assert.False(b.TryGetIslandInDirection(Direction.DownRight, out var none, includingParentIslands: true));
        // The cell next to b, [0, 3], is vacant, and a miss sets the out value to null.
        Assert.Null(none);

        // A wall behind a neighbouring island is not found from here.
        Assert.False(level.Island("s").TryGetWallInDirection(Direction.DownRight, out _));
    }

    [Fact]
    public void An_empty_island_ends_the_path_and_keeps_its_look()
    {
        using var level = LevelHarness.FromJson("""
            {
              "steps": 2,
              "islands": [
                { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
                { "id": "e", "cell": [0, 1], "kind": "Empty" },
                { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" }
              ]
            }
            """);
        var empty = level.Island("e");
        // The colour is read before energy is offered, so that the comparison at the end has the
        // untouched look to go by.
        var emission = empty.defaultRenderer!.Material.GetColor("_EmissionColor");
        Assert.False(level.Island("s").TryGetNextIsland(out var next));
        // Unlike a neighbour that is turned away, an empty island is not handed out at all.
        Assert.Null(next);
        // The path never gets this far, so energy is offered directly; the island must refuse it
        // by itself.
        empty.EnergyIsGoing();
        Assert.False(empty.IsEnergyGoing);
        Assert.Equal(emission, empty.defaultRenderer!.Material.GetColor("_EmissionColor"));
    }

    [Fact]
    public void Lit_and_dark_differ_in_emission()
    {
        using var level = LevelHarness.FromJson(Row);
        // This is the finish, not island b. The gap at [0, 3] keeps the energy from it, so it
        // starts dark, with a black emission.
        var b = level.Island("far");
        // The material is fetched once and read again after the change, so lighting up has to
        // alter this same material rather than put another in its place.
        var material = b.defaultRenderer!.Material;
        Assert.Equal(new LumenIsles.Platform.Color(0f, 0f, 0f, 1f), material.GetColor("_EmissionColor"));
        b.EnergyIsGoing();
        Assert.NotEqual(new LumenIsles.Platform.Color(0f, 0f, 0f, 1f), material.GetColor("_EmissionColor"));
        Assert.Equal(LumenIsles.Platform.SurfacePattern.FlowingDashes, material.Pattern);
    }

    [Fact]
    public void An_island_darkened_before_its_object_was_active_still_lights_up_later()
    {
        using var host = LumenIsles.Platform.HeadlessHost.Create();
        var o = new LumenIsles.Platform.GameObject("Island late");
        // The object is switched off before its components are added, so the island is darkened
        // before it has ever been active.
        o.SetActive(false);
        var lit = new LumenIsles.Platform.Color(0.4f, 0.9f, 1f);
        var renderer = o.AddComponent<LumenIsles.Platform.MeshRenderer>(r => r.SharedMaterial = new("Conduit", lit, lit));
        var island = o.AddComponent<Island>(i => i.defaultRenderer = renderer);

        // The path check darkens islands below the board whether their objects are active or not.
        island.EnergyIsNotGoing();
        o.SetActive(true);
        island.EnergyIsGoing();
        // The lit colour must survive the early darkening. Were it picked up from the material
        // only afterwards, black would be taken for it and the island would stay dark.
        Assert.Equal(lit, renderer.Material.GetColor("_EmissionColor"));
    }
}
