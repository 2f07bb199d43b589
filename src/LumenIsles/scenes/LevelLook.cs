using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Platform;
using LumenIsles.UI;
using static LumenIsles.UI.Palette;

namespace LumenIsles.Scenes;

/// <summary>
/// The board's look: floating slabs with a conduit from the input side to the output side, marks for what
/// turns and what slides, the start crystal, the finish ring, shared group bases and crystal fences.
/// One instance per level build, so meshes and materials are shared between the islands that look alike.
/// </summary>
internal sealed class LevelLook
{

    private const float Half = Island.CELL_SIZE / 2f;
    private const float SlabHalf = 2.8f;
    private const float ConduitWidth = 0.9f;
    private const float ConduitHeight = 0.22f;

    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly Material _vertexColoured = new("Slab", Color.White, Color.Black);
    private readonly Material _conduit = new("Conduit", ConduitDark, ConduitLit) { Pattern = SurfacePattern.FlowingDashes };
    private readonly Material _startConduit = new("Start conduit", ConduitDark, ConduitLit) { Pattern = SurfacePattern.FlowingDashes };
    private readonly Material _crystal = new("Crystal", Crystal * 0.8f, Crystal * 0.6f);
    private readonly Material _ring = new("Ring", Ring * 0.45f, Ring) { Pattern = SurfacePattern.FlowingDashes };
    private readonly Material _fence = new("Fence", Fence, Fence * 0.35f);

    /// <summary>The slab with its underside rock and the marks of what the player can do with it.</summary>
    public MeshRenderer AddSlab(GameObject island, string? action, MovableIsland.MoveDirections track)
    {
        string key = $"slab:{action}:{track}";
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            var b = new MeshBuilder();
            b.AddBox(new Vector3(0f, -0.6f, 0f), new Vector3(2f * SlabHalf, 1.2f, 2f * SlabHalf), SlabSides, SlabTop);
            b.AddBox(new Vector3(0f, -1.6f, 0f), new Vector3(4.2f, 0.8f, 4.2f), Rock);
            b.AddBox(new Vector3(0f, -2.3f, 0f), new Vector3(2.2f, 0.6f, 2.2f), Rock);
            if (action == "move")
            {
                foreach (var d in TrackDirections(track)) AddChevron(b, Island.ConvertDirectionToVector(d));
            }
            else if (action == "rotate")
            {
                AddTurnMark(b);
            }
            mesh = b.Build(key);
            _meshes[key] = mesh;
        }
        return AddRenderer(island, "Slab", mesh, _vertexColoured, 0f);
    }

    /// <summary>The conduit from the input side over the centre to the output side, dashes flowing along the energy.</summary>
    public MeshRenderer AddConduit(GameObject island, Direction input, Direction output) =>
        AddArms(island, "Conduit", input, output, hasInput: true, hasOutput: true, _conduit);

    /// <summary>The start's crystal (the island's glowing part) and its always lit way out.</summary>
    public MeshRenderer AddStart(GameObject island, Direction output)
    {
        AddArms(island, "Conduit", output, output, hasInput: false, hasOutput: true, _startConduit);
        if (!_meshes.TryGetValue("crystal", out var mesh))
        {
            var b = new MeshBuilder();
            var hex = Circle(6, 0.95f, 0f);
            b.AddPrism(hex, 0.2f, 1.3f, Color.White, Color.White);
            var apex = new Vector3(0f, 2.6f, 0f);
            for (int i = 0; i < hex.Count; i++)
            {
                var p = hex[i];
                var q = hex[(i + 1) % hex.Count];
                AddUpwardTriangle(b, new Vector3(p.X, 1.3f, p.Y), new Vector3(q.X, 1.3f, q.Y), apex, Color.White);
            }
            mesh = b.Build("crystal");
            _meshes["crystal"] = mesh;
        }
        return AddRenderer(island, "Crystal", mesh, _crystal, 0f);
    }

    /// <summary>The finish's ring with its way in; the whole flares when the energy arrives.</summary>
    public MeshRenderer AddFinish(GameObject island, Direction input)
    {
        string key = "finish:" + input;
        var v = Island.ConvertDirectionToVector(input);
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            var b = new MeshBuilder();
            // Built in a frame whose +Z runs from the way in towards the ring, so the dashes flow inwards.
            AddBar(b, new Vector2(0f, -Half), new Vector2(0f, -1.6f), ConduitWidth, 0f, ConduitHeight, Color.White);
            const int segments = 16;
            for (int i = 0; i < segments; i++)
            {
                float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                AddConvex(b, [Polar(1.2f, a0), Polar(2.0f, a0), Polar(2.0f, a1), Polar(1.2f, a1)], 0f, 0.5f, Color.White);
            }
            mesh = b.Build(key);
            _meshes[key] = mesh;
        }
        // The mesh's +Z must point from the input side to the centre: the way the energy flows.
        return AddRenderer(island, "Ring", mesh, _ring, YawOf(-v));
    }

    /// <summary>Members of a group stand on one darker base that fills the gaps between their cells.</summary>
    public void AddGroupBase(GameObject group, IEnumerable<Vector3> memberLocalPositions)
    {
        var b = new MeshBuilder();
        foreach (var p in memberLocalPositions)
            b.AddBox(new Vector3(p.X, -1.45f, p.Z), new Vector3(Island.CELL_SIZE, 0.5f, Island.CELL_SIZE), GroupBase);
        AddRenderer(group, "Base", b.Build("group base"), _vertexColoured, 0f);
    }

    /// <summary>A short crystal fence along Z (thin in X), centred on its object.</summary>
    public void AddFence(GameObject wall)
    {
        if (!_meshes.TryGetValue("fence", out var mesh))
        {
            var b = new MeshBuilder();
            for (int i = -2; i <= 2; i++)
                b.AddBox(new Vector3(0f, 0.3f, i * 1.35f), new Vector3(0.45f, 1.9f, 0.45f), Color.White);
            b.AddBox(new Vector3(0f, 0.9f, 0f), new Vector3(0.25f, 0.25f, 5.8f), Color.White);
            b.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(0.25f, 0.25f, 5.8f), Color.White);
            mesh = b.Build("fence");
            _meshes["fence"] = mesh;
        }
        AddRenderer(wall, "Fence", mesh, _fence, 0f);
    }

    private static IEnumerable<Direction> TrackDirections(MovableIsland.MoveDirections track) => track switch
    {
        MovableIsland.MoveDirections.UpperLeftToDownRight => [Direction.UpperLeft, Direction.DownRight],
        MovableIsland.MoveDirections.DownLeftToUpperRight => [Direction.DownLeft, Direction.UpperRight],
        _ => [Direction.UpperLeft, Direction.UpperRight, Direction.DownLeft, Direction.DownRight],
    };

    /// <summary>
    /// Arms from the input side to the centre and from the centre to the output side. The mesh stands on a
    /// child turned so that its +Z bisects the flow: both arms then run "forwards" and the dashes follow
    /// the energy around a corner too.
    /// </summary>
    private MeshRenderer AddArms(GameObject island, string name, Direction input, Direction output, bool hasInput, bool hasOutput, Material material)
    {
        Vector3 vin = Island.ConvertDirectionToVector(input), vout = Island.ConvertDirectionToVector(output);
        Vector3 flow = hasInput ? vout - vin : vout;
        if (flow.LengthSquared() < 1e-4f) flow = vout;
        float yaw = YawOf(flow);
        string key = $"arms:{input}:{output}:{hasInput}:{hasOutput}";
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            var b = new MeshBuilder();
            var toChild = Matrix3x2.CreateRotation(yaw * MathX.Deg2Rad);
            Vector2 Local(Vector3 v, float k) => Vector2.Transform(new Vector2(v.X * k, v.Z * k), toChild);
            if (hasInput)
            {
                AddBar(b, Local(vin, Half), Local(vin, -ConduitWidth / 2f), ConduitWidth, 0f, ConduitHeight, Color.White);
                // The way in ends in a crossbar (a socket), the way out in an arrowhead: the sides read without colour.
                Vector3 across = new(-vin.Z, 0f, vin.X);
                AddBar(b, Local(vin, Half - 0.55f) + Local(across, 1.25f), Local(vin, Half - 0.55f) - Local(across, 1.25f),
                    0.55f, 0f, ConduitHeight + 0.04f, Color.White);
            }
            if (hasOutput)
            {
                AddBar(b, Local(vout, -ConduitWidth / 2f), Local(vout, Half - 1.2f), ConduitWidth, 0f, ConduitHeight, Color.White);
                Vector3 side = new(-vout.Z, 0f, vout.X);
                AddConvex(b, [Local(vout, Half - 0.1f), Local(vout, Half - 1.5f) + Local(side, 1.15f), Local(vout, Half - 1.5f) - Local(side, 1.15f)],
                    0f, ConduitHeight + 0.04f, Color.White);
            }
            mesh = b.Build(key);
            _meshes[key] = mesh;
        }
        return AddRenderer(island, name, mesh, material, yaw);
    }

    private static void AddChevron(MeshBuilder b, Vector3 v)
    {
        var u = new Vector2(v.X, v.Z);
        var w = new Vector2(-u.Y, u.X);
        // Two small heads pointing over the edge: at a slant a single bent bar reads as a corner of the slab.
        for (int i = 0; i < 2; i++)
        {
            Vector2 tip = u * (2.7f - 0.65f * i), back = u * (2.2f - 0.65f * i);
            AddConvex(b, [tip, back + w * 0.7f, back + u * 0.15f, back - w * 0.7f], 0f, 0.06f, Mark);
        }
    }

    /// <summary>A clockwise arrow around the centre: three quarters of a circle and a head.</summary>
    private static void AddTurnMark(MeshBuilder b)
    {
        const int segments = 14;
        const float r0 = 1.55f, r1 = 1.95f;
        float start = 0.35f * MathF.PI, end = start + 1.5f * MathF.PI;
        for (int i = 0; i < segments; i++)
        {
            float a0 = start + (end - start) * i / segments, a1 = start + (end - start) * (i + 1) / segments;
            AddConvex(b, [Polar(r0, a0), Polar(r1, a0), Polar(r1, a1), Polar(r0, a1)], 0f, 0.06f, Mark);
        }
        // Yaw grows from +Z towards +X, so clockwise runs towards smaller polar angles here: the head sits at the start.
        Vector2 mid = Polar((r0 + r1) / 2f, start), outward = Polar(1f, start), along = Polar(1f, start - MathF.PI / 2f);
        AddConvex(b, [mid + outward * 0.55f, mid + along * 0.6f, mid - outward * 0.55f], 0f, 0.06f, Mark);
    }

    /// <summary>A flat bar from a to b (in X–Z) of the given width, raised from y0 to y1.</summary>
    private static void AddBar(MeshBuilder b, Vector2 from, Vector2 to, float width, float y0, float y1, Color color)
    {
        Vector2 dir = Vector2.Normalize(to - from);
        Vector2 side = new Vector2(-dir.Y, dir.X) * (width / 2f);
        AddConvex(b, [from - side, to - side, to + side, from + side], y0, y1, color);
    }

    /// <summary>A prism over a convex outline in either winding.</summary>
    private static void AddConvex(MeshBuilder b, Vector2[] outline, float y0, float y1, Color color)
    {
        float area = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            area += p.X * q.Y - q.X * p.Y;
        }
        if (area < 0f) Array.Reverse(outline);
        b.AddPrism(outline, y0, y1, color, color);
    }

    private static void AddUpwardTriangle(MeshBuilder b, Vector3 p, Vector3 q, Vector3 apex, Color color)
    {
        var n = Vector3.Cross(q - p, apex - p);
        var outward = (p + q) / 2f;
        if (n.X * outward.X + n.Z * outward.Z < 0f) b.AddTriangle(q, p, apex, color);
        else b.AddTriangle(p, q, apex, color);
    }

    private static List<Vector2> Circle(int n, float r, float phase)
    {
        var points = new List<Vector2>(n);
        for (int i = 0; i < n; i++) points.Add(Polar(r, phase + i * MathF.Tau / n));
        float area = 0f;
        for (int i = 0; i < n; i++) area += points[i].X * points[(i + 1) % n].Y - points[(i + 1) % n].X * points[i].Y;
        if (area < 0f) points.Reverse();
        return points;
    }

    private static Vector2 Polar(float r, float a) => new(r * MathF.Cos(a), r * MathF.Sin(a));

    /// <summary>The yaw (degrees from +Z towards +X) of a horizontal vector.</summary>
    private static float YawOf(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathX.Rad2Deg;

    private static MeshRenderer AddRenderer(GameObject parent, string name, Mesh mesh, Material material, float yaw)
    {
        var o = new GameObject(name, parent.Transform);
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
        });
    }
}
