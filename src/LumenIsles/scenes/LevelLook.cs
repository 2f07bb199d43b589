using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.UI;
using static LumenIsles.UI.Look;
using static LumenIsles.UI.Palette;

namespace LumenIsles.Scenes;

/// <summary>
/// The board's look: floating slabs of rock with a bevelled top and sides that darken downwards, a conduit on
/// the top from the input side to the output side, marks for what turns and what slides on the top's corners
/// and rim (never on a conduit), the start crystal with its sparkles, the finish ring with its flare, a soft glow
/// under every island and the energy's light on its top, shared group bases with joints, and crystal fences.
/// One instance per level build, so meshes and materials are shared between the islands that look alike.
/// </summary>
internal sealed class LevelLook
{
    public const string SlabName = "Slab";
    public const string MarksName = "Marks";
    public const string HaloName = "Halo";
    public const string PoolName = "Pool";

    private const float Half = BoardGrid.CellSize / 2f;
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly Material _vertexColoured = new("Slab", Color.White, Color.Black);
    private readonly Material _conduit = new("Conduit", ConduitDark, ConduitLit) { Pattern = SurfacePattern.FlowingDashes };
    private readonly Material _startConduit = new("Start conduit", ConduitDark, ConduitLit) { Pattern = SurfacePattern.FlowingDashes };
    private readonly Material _crystal = new("Crystal", Crystal * 0.85f, Crystal * 0.3f);
    private readonly Material _ring = new("Ring", Ring * 0.45f, Ring) { Pattern = SurfacePattern.FlowingDashes };
    private readonly Material _fence = new("Fence", Fence, Fence * 0.3f);
    private readonly Material _glow = new("Glow", Color.White, Black) { Pattern = SurfacePattern.Glow };
    private readonly Material _halo = new("Halo", Color.White, Black) { Pattern = SurfacePattern.GlowBehind };
    private readonly Material _sillGlow = new("Sill glow", Color.White, Fence * (HaloStrength * 0.35f)) { Pattern = SurfacePattern.GlowBehind };
    private readonly Material _crystalGlow = new("Crystal glow", Color.White, Crystal * CrystalGlowStrength) { Pattern = SurfacePattern.Glow };

    /// <summary>
    /// The slab with its rock, the marks of what the player can do with it, the glow it casts on the sky and,
    /// unless it is bare (<paramref name="carriesEnergy"/> false), the energy's light on its top; the island's own
    /// light follows its energy.
    /// </summary>
    public MeshRenderer AddSlab(GameObject island, string? action, MoveDirections track, bool carriesEnergy = true)
    {
        var slab = AddRenderer(island, SlabName, Cached("slab", SlabMesh), _vertexColoured, 0f);
        if (action is "move" or "rotate")
        {
            string key = $"marks:{action}:{track}";
            AddRenderer(island, MarksName, Cached(key, () => MarksMesh(action, track)), _vertexColoured, 0f);
        }
        var halo = AddGlow(island, HaloName, -HaloDepth, HaloCells * Half, _halo);
        var pool = carriesEnergy ? AddGlow(island, PoolName, 0.015f, SlabFlatHalf) : null;
        island.AddComponent<IslandLight>(l =>
        {
            l.halo = halo;
            l.pool = pool;
        });
        return slab;
    }

    /// <summary>The idle float of an island or a group, <paramref name="phase"/> seconds into its rise and fall.</summary>
    public static void AddFloat(GameObject o, float phase) => o.AddComponent<IslandFloat>(f => f.phase = phase);

    /// <summary>The conduit from the input side over the centre to the output side, dashes flowing along the energy.</summary>
    public MeshRenderer AddConduit(GameObject island, Direction input, Direction output) =>
        AddArms(island, "Conduit", input, output, hasInput: true, _conduit);

    /// <summary>The start's crystal (the island's glowing part) with its glow and sparkles, and its always lit way out.</summary>
    public MeshRenderer AddStart(GameObject island, Direction output)
    {
        AddArms(island, "Conduit", output, output, hasInput: false, _startConduit);
        return AddCrystal(island);
    }

    /// <summary>The crystal standing on the middle of <paramref name="island"/>'s top, with the glow it casts there and its sparkles.</summary>
    public MeshRenderer AddCrystal(GameObject island)
    {
        AddRenderer(island, "Crystal Glow", Cached("glow:crystal", () => GlowMesh(1.9f)), _crystalGlow, 0f).Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var sparkles = new GameObject("Sparkles", island.Transform);
        sparkles.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        sparkles.AddComponent<ParticleSystem>(p =>
        {
            p.StartColor = Crystal.WithAlpha(0.9f);
            p.StartSize = SparkleSize;
            p.StartSpeed = SparkleSpeed;
            p.Lifetime = SparkleLifetime;
            p.EmissionRate = SparkleRate;
            p.PlayOnStart = true;
        });
        return AddRenderer(island, "Crystal", Cached("crystal", CrystalMesh), _crystal, 0f);
    }

    /// <summary>The finish's ring with its way in; it flares when the energy arrives.</summary>
    public MeshRenderer AddFinish(GameObject island, Direction input)
    {
        var v = BoardGrid.DirectionVector(input);
        var mesh = Cached("finish", () =>
        {
            var b = new MeshBuilder();
            // Built in a frame whose +Z runs from the way in towards the ring, so the dashes flow inwards.
            AddShapes(b, BoardShapes.WayIn(new Vector2(0f, -1f)), Matrix3x2.Identity, Color.White);
            const int segments = 20;
            for (int i = 0; i < segments; i++)
            {
                float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                AddConvex(b, [Polar(RingInner, a0), Polar(RingOuter, a0), Polar(RingOuter, a1), Polar(RingInner, a1)], 0f, RingHeight, Color.White);
            }
            return b.Build("finish");
        });
        // The mesh's +Z must point from the input side to the centre: the way the energy flows.
        var ring = AddRenderer(island, "Ring", mesh, _ring, YawOf(-v));
        var bloom = AddGlow(island, "Flare", 0.7f, FlareHaloCells * Half);
        var sparks = new GameObject("Flare Sparks", island.Transform);
        sparks.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var particles = sparks.AddComponent<ParticleSystem>(p =>
        {
            p.StartColor = Flare;
            p.StartSize = 0.7f;
            p.StartSpeed = 5f;
            p.Lifetime = 0.8f;
            p.EmissionRate = 0f;
        });
        island.AddComponent<FinishFlare>(f =>
        {
            f.bloom = bloom;
            f.sparks = particles;
        });
        return ring;
    }

    /// <summary>Members of a group stand on one darker base that fills the gaps between their cells, joined by bridges.</summary>
    public void AddGroupBase(GameObject group, IReadOnlyList<Vector3> memberLocalPositions)
    {
        var b = new MeshBuilder();
        float y = GroupBaseTop - GroupBaseThickness / 2f;
        foreach (var p in memberLocalPositions)
        {
            float side = BoardGrid.CellSize + 2f * GroupBaseReach;
            b.AddBox(new Vector3(p.X, y, p.Z), new Vector3(side, GroupBaseThickness, side), GroupRim, GroupBase);
        }
        for (int i = 0; i < memberLocalPositions.Count; i++)
            for (int j = i + 1; j < memberLocalPositions.Count; j++)
            {
                Vector3 a = memberLocalPositions[i], c = memberLocalPositions[j];
                if (MathF.Abs(Vector3.Distance(a, c) - BoardGrid.CellSize) > 0.1f) continue;
                // A bridge over the gap between neighbouring members, resting on both bevels.
                Vector3 mid = (a + c) / 2f;
                bool alongX = MathF.Abs(c.X - a.X) > 0.1f;
                float length = BoardGrid.CellSize - 2f * SlabFlatHalf + 0.5f;
                var size = alongX ? new Vector3(length, 0.32f, GroupJointWidth) : new Vector3(GroupJointWidth, 0.32f, length);
                b.AddBox(new Vector3(mid.X, -0.2f, mid.Z), size, GroupJoint * 0.8f, GroupJoint);
            }
        AddRenderer(group, "Base", b.Build("group base"), _vertexColoured, 0f);
    }

    /// <summary>
    /// A crystal fence along Z (thin in X), centred on its object: a solid pane between two posts, standing on a sill
    /// of the slabs' rock along the cell edge, with a glow of its own on the sky beneath.
    /// </summary>
    public void AddFence(GameObject wall)
    {
        var mesh = Cached("fence", () =>
        {
            var b = new MeshBuilder();
            var pane = Color.White * 0.8f;
            // The pane and posts reach down to the sill.
            float h = WallHeight - SillTop;
            b.AddBox(new Vector3(0f, WallHeight - h / 2f, 0f), new Vector3(WallThickness, h, WallLength - WallPost), pane, Color.White);
            for (int side = -1; side <= 1; side += 2)
            {
                float z = side * (WallLength - WallPost) / 2f;
                b.AddBox(new Vector3(0f, WallHeight + 0.2f - (h + 0.2f) / 2f, z), new Vector3(WallPost, h + 0.2f, WallPost), Color.White * 0.9f, Color.White);
            }
            return b.Build("fence");
        });
        // The fence's renderer comes first: the hint view puts its own wall in the first one's place.
        AddRenderer(wall, "Fence", mesh, _fence, 0f);
        AddRenderer(wall, "Sill", Cached("sill", SillMesh), _vertexColoured, 0f);
        AddGlow(wall, "Sill Glow", -HaloDepth, WallLength / 2f, _sillGlow);
    }

    private Mesh Cached(string key, Func<Mesh> build)
    {
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = build();
            _meshes[key] = mesh;
        }
        return mesh;
    }

    private MeshRenderer AddGlow(GameObject parent, string name, float y, float half, Material? material = null)
    {
        var r = AddRenderer(parent, name, Cached($"glow:{half}", () => GlowMesh(half)), material ?? _glow, 0f);
        r.Transform.LocalPosition = new Vector3(0f, y, 0f);
        return r;
    }

    /// <summary>A flat square facing up; the glow surface fades it to nothing at the inscribed circle.</summary>
    private static Mesh GlowMesh(float half)
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-half, 0f, -half), new Vector3(-half, 0f, half), new Vector3(half, 0f, half), new Vector3(half, 0f, -half), Color.White);
        return b.Build("glow");
    }

    /// <summary>The slab: a flat top inside a bevel, sides that darken downwards, and the rock tapering beneath.</summary>
    private static Mesh SlabMesh()
    {
        var b = new MeshBuilder();
        float f = SlabFlatHalf, h = SlabHalf;
        Vector3[] flat = Square(f, 0f), rim = Square(h, -SlabBevel), foot = Square(h, -SlabThickness);
        b.AddQuad(flat[0], flat[1], flat[2], flat[3], SlabTop);
        Band(b, flat, rim, SlabRim, SlabRim);
        Band(b, rim, foot, SlabSides, SlabSidesFoot);
        Color waist = Color.Lerp(Rock, RockTip, 0.35f);
        Vector3[] top = Polygon(8, RockRadius, -SlabThickness), middle = Polygon(8, RockWaistRadius, -RockWaistDepth), tip = Polygon(8, 0.3f, -RockDepth);
        Band(b, top, middle, Rock, waist);
        Band(b, middle, tip, waist, RockTip);
        for (int i = 1; i + 1 < tip.Length; i++) AddFacing(b, tip[0], tip[i], tip[i + 1], RockTip, -Vector3.UnitY);
        return b.Build("slab");
    }

    /// <summary>
    /// The sill under a fence: a bevelled beam of slab along Z, and under each end (a corner of the cells) a pillar of
    /// rock tapering downwards, as under the slabs.
    /// </summary>
    private static Mesh SillMesh()
    {
        var b = new MeshBuilder();
        float w = SillWidth / 2f, l = WallLength / 2f;
        Vector3[] top = Rectangle(w - 0.1f, l - 0.1f, SillTop), rim = Rectangle(w, l, SillTop - 0.12f), foot = Rectangle(w, l, -SillBeamDepth);
        b.AddQuad(top[0], top[1], top[2], top[3], SlabRim);
        Band(b, top, rim, SlabRim, SlabRim);
        Band(b, rim, foot, SlabSides, SlabSidesFoot);
        AddFacing(b, foot[0], foot[1], foot[2], foot[3], SlabSidesFoot, SlabSidesFoot, SlabSidesFoot, SlabSidesFoot, -Vector3.UnitY);
        for (int end = -1; end <= 1; end += 2)
        {
            var at = new Vector3(0f, 0f, end * (l - w));
            Vector3[] head = Offset(Rectangle(w, w, -SillBeamDepth), at), tip = Offset(Rectangle(0.1f, 0.1f, -SillKeelDepth), at);
            Band(b, head, tip, Rock, RockTip);
            AddFacing(b, tip[0], tip[1], tip[2], tip[3], RockTip, RockTip, RockTip, RockTip, -Vector3.UnitY);
        }
        return b.Build("sill");
    }

    private static Vector3[] Offset(Vector3[] points, Vector3 by)
    {
        for (int i = 0; i < points.Length; i++) points[i] += by;
        return points;
    }

    /// <summary>The corners of a rectangle, <paramref name="halfX"/> by <paramref name="halfZ"/>, at height <paramref name="y"/>, wound as <see cref="Square"/>'s.</summary>
    private static Vector3[] Rectangle(float halfX, float halfZ, float y) =>
        [new(-halfX, y, -halfZ), new(-halfX, y, halfZ), new(halfX, y, halfZ), new(halfX, y, -halfZ)];

    /// <summary>The marks of a turning or sliding island, on the top's corners and rim where no conduit runs, and a track's rails.</summary>
    private static Mesh MarksMesh(string action, MoveDirections track)
    {
        var b = new MeshBuilder();
        if (action == "rotate")
        {
            AddShapes(b, BoardShapes.TurnMark(), Matrix3x2.Identity, Mark);
        }
        else
        {
            // A track's rails run under its chevrons; a free island has none.
            if (track != MoveDirections.Default)
            {
                var along = Flat(BoardGrid.DirectionVector(BoardRules.TrackAllows(track, Direction.DownRight) ? Direction.DownRight : Direction.DownLeft));
                AddShapes(b, BoardShapes.Sleepers(along), Matrix3x2.Identity, Sleeper);
                AddShapes(b, BoardShapes.Rails(along), Matrix3x2.Identity, Rail);
            }
            foreach (var d in DirectionExtensions.All)
                if (BoardRules.TrackAllows(track, d)) AddShapes(b, BoardShapes.Chevrons(Flat(BoardGrid.DirectionVector(d))), Matrix3x2.Identity, Mark);
        }
        return b.Build("marks");
    }

    /// <summary>A hexagonal crystal: a column with a point, its facets in two tones so it reads as cut.</summary>
    private static Mesh CrystalMesh()
    {
        var b = new MeshBuilder();
        var hex = Circle(6, CrystalRadius, 0f);
        var apex = new Vector3(0f, 2.6f, 0f);
        var dim = new Color(0.78f, 0.78f, 0.78f);
        for (int i = 0; i < hex.Count; i++)
        {
            var p = hex[i];
            var q = hex[(i + 1) % hex.Count];
            var tone = i % 2 == 0 ? Color.White : dim;
            AddFacing(b, new Vector3(p.X, 0.2f, p.Y), new Vector3(q.X, 0.2f, q.Y), new Vector3(q.X, 1.3f, q.Y), new Vector3(p.X, 1.3f, p.Y), tone * 0.85f);
            AddFacing(b, new Vector3(p.X, 1.3f, p.Y), new Vector3(q.X, 1.3f, q.Y), apex, tone, new Vector3(p.X + q.X, 0f, p.Y + q.Y));
        }
        return b.Build("crystal");
    }

    /// <summary>
    /// Arms from the input side to the centre and from the centre to the output side. The mesh stands on a
    /// child turned so that its +Z bisects the flow: both arms then run "forwards" and the dashes follow
    /// the energy around a corner too.
    /// </summary>
    private MeshRenderer AddArms(GameObject island, string name, Direction input, Direction output, bool hasInput, Material material)
    {
        Vector3 vin = BoardGrid.DirectionVector(input), vout = BoardGrid.DirectionVector(output);
        Vector3 flow = hasInput ? vout - vin : vout;
        if (flow.LengthSquared() < 1e-4f) flow = vout;
        float yaw = YawOf(flow);
        string key = $"arms:{input}:{output}:{hasInput}";
        var mesh = Cached(key, () =>
        {
            var b = new MeshBuilder();
            AddShapes(b, BoardShapes.Arms(Flat(vin), Flat(vout), hasInput), Matrix3x2.CreateRotation(yaw * MathX.Deg2Rad), Color.White);
            return b.Build(key);
        });
        return AddRenderer(island, name, mesh, material, yaw);
    }

    /// <summary>A mesh of shapes in an island's frame, as prisms standing at height 0, in white for the material to colour.</summary>
    public static Mesh ShapesMesh(List<TopShape> shapes, string name)
    {
        var b = new MeshBuilder();
        AddShapes(b, shapes, Matrix3x2.Identity, Color.White);
        return b.Build(name);
    }

    /// <summary>Shapes of the slab's top as prisms standing on it, taken into the mesh's frame by <paramref name="toMesh"/>.</summary>
    private static void AddShapes(MeshBuilder b, List<TopShape> shapes, Matrix3x2 toMesh, Color color)
    {
        foreach (var shape in shapes)
        {
            var outline = new Vector2[shape.Outline.Length];
            for (int i = 0; i < outline.Length; i++) outline[i] = Vector2.Transform(shape.Outline[i], toMesh);
            AddConvex(b, outline, 0f, shape.Height, color);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The corners of a square of half-size <paramref name="half"/> at height <paramref name="y"/>, in the order the top face winds.</summary>
    private static Vector3[] Square(float half, float y) => Rectangle(half, half, y);

    /// <summary>A regular polygon at height <paramref name="y"/>, its corners round the vertical like <see cref="Square"/>'s.</summary>
    private static Vector3[] Polygon(int n, float radius, float y)
    {
        var points = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI / n + i * MathF.Tau / n;
            points[i] = new Vector3(MathF.Cos(a) * radius, y, -MathF.Sin(a) * radius);
        }
        return points;
    }

    /// <summary>The band of faces between two loops of as many corners, coloured from the upper loop to the lower.</summary>
    private static void Band(MeshBuilder b, Vector3[] upper, Vector3[] lower, Color upperColor, Color lowerColor)
    {
        for (int i = 0; i < upper.Length; i++)
        {
            int j = (i + 1) % upper.Length;
            Vector3 outward = (upper[i] + upper[j] + lower[i] + lower[j]) / 4f;
            outward.Y = 0f;
            AddFacing(b, lower[i], lower[j], upper[j], upper[i], lowerColor, lowerColor, upperColor, upperColor, outward);
        }
    }

    /// <summary>A quad wound so that its face looks out from the middle.</summary>
    private static void AddFacing(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color color) =>
        AddFacing(b, p0, p1, p2, p3, color, color, color, color, ((p0 + p1 + p2 + p3) / 4f) with { Y = 0f });

    private static void AddFacing(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color c0, Color c1, Color c2, Color c3, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) < 0f) b.AddQuad(p3, p2, p1, p0, c3, c2, c1, c0);
        else b.AddQuad(p0, p1, p2, p3, c0, c1, c2, c3);
    }

    /// <summary>A triangle wound so that its face looks along <paramref name="outward"/>.</summary>
    private static void AddFacing(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Color color, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(q - p, r - p), outward) < 0f) b.AddTriangle(q, p, r, color);
        else b.AddTriangle(p, q, r, color);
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

    private static List<Vector2> Circle(int n, float r, float phase)
    {
        var points = new List<Vector2>(n);
        for (int i = 0; i < n; i++) points.Add(Polar(r, phase + i * MathF.Tau / n));
        return points;
    }

    private static Vector2 Polar(float r, float a) => BoardShapes.Polar(r, a);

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
