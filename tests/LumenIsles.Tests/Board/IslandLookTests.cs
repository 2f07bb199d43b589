/*
 * Builds the start crystal's mesh and checks the winding of its triangles, since the order of a
 * triangle's corners decides which side counts as its front.
 */
using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Scenes;

namespace LumenIsles.Tests.Board;

public class IslandLookTests
{
    [Fact]
    public void The_start_crystal_shows_its_outside_all_round()
    {
        using var host = HeadlessHost.Create();
        var island = new GameObject("Island s");
        var mesh = new LevelLook().AddStart(island, Direction.DownRight).Mesh!;
        Vector3 centre = Vector3.Zero;
        foreach (var v in mesh.Vertices) centre += v;
        // The mean of the corners lies inside a convex body, even when faces repeat corners, so it
        // can serve as the middle.
        centre /= mesh.Vertices.Length;
        // The crystal is convex: every face's normal points away from its middle.
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[i]], b = mesh.Vertices[mesh.Indices[i + 1]], c = mesh.Vertices[mesh.Indices[i + 2]];
            Vector3 normal = Vector3.Cross(b - a, c - a);
            // Only the sign matters, so the normal is not normalised. A triangle without area
            // gives 0 and fails too.
            Assert.True(Vector3.Dot(normal, (a + b + c) / 3f - centre) > 0f, $"face {i / 3} faces inwards");
        }
    }
}
