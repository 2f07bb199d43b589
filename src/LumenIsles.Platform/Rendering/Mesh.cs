using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>Triangles with per-vertex normals and colours, in the object's local space.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color[] colors, ushort[] indices)
    {
        if (normals.Length != vertices.Length || colors.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': vertex arrays differ in length");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        if (vertices.Length == 0) return;
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Color[] Colors { get; }

    public ushort[] Indices { get; }

    /// <summary>The corner of the mesh's local bounding box with the smallest coordinates.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>The corner of the mesh's local bounding box with the largest coordinates.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>The renderer's uploaded copy; null until first drawn.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>A box centred on the origin with the given size.</summary>
    public static Mesh Box(Vector3 size, string name = "Box") => new MeshBuilder().AddBox(Vector3.Zero, size, Color.White).Build(name);
}

/// <summary>Builds meshes from boxes, prisms and quads; corners are not shared so faces stay flat-shaded.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = [];
    private readonly List<Vector3> _n = [];
    private readonly List<Color> _c = [];
    private readonly List<ushort> _i = [];

    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) => AddQuad(a, b, c, d, color, color, color, color);

    /// <summary>A flat quad whose colour blends between its corners' colours.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        ushort s = Base(4);
        Push(a, n, ca); Push(b, n, cb); Push(c, n, cc); Push(d, n, cd);
        _i.AddRange([s, (ushort)(s + 1), (ushort)(s + 2), s, (ushort)(s + 2), (ushort)(s + 3)]);
        return this;
    }

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        ushort s = Base(3);
        Push(a, n, color); Push(b, n, color); Push(c, n, color);
        _i.AddRange([s, (ushort)(s + 1), (ushort)(s + 2)]);
        return this;
    }

    /// <summary>An axis-aligned box; faces wound so that their normals point outwards.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color) => AddBox(center, size, color, color);

    /// <summary>A box whose top face has its own colour.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color sides, Color top)
    {
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top);      // +Y
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), sides); // -Y
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), sides);    // +Z
        AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), sides); // -Z
        AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), sides);    // +X
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), sides); // -X
        return this;
    }

    /// <summary>A vertical prism over a convex outline (counter-clockwise seen from above in X–Z), from y0 to y1.</summary>
    public MeshBuilder AddPrism(IReadOnlyList<Vector2> outline, float y0, float y1, Color sides, Color top)
    {
        int n = outline.Count;
        Vector3 Top(int i) => new(outline[i].X, y1, outline[i].Y);
        Vector3 Bottom(int i) => new(outline[i].X, y0, outline[i].Y);
        for (int i = 1; i + 1 < n; i++)
        {
            AddTriangle(Top(0), Top(i + 1), Top(i), top);
            AddTriangle(Bottom(0), Bottom(i), Bottom(i + 1), sides);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            AddQuad(Bottom(j), Bottom(i), Top(i), Top(j), sides);
        }
        return this;
    }

    public Mesh Build(string name) => new(name, [.. _v], [.. _n], [.. _c], [.. _i]);

    private ushort Base(int count)
    {
        if (_v.Count + count > ushort.MaxValue) throw new InvalidOperationException("mesh has too many vertices");
        return (ushort)_v.Count;
    }

    private void Push(Vector3 p, Vector3 n, Color c)
    {
        _v.Add(p);
        _n.Add(n);
        _c.Add(c);
    }
}
