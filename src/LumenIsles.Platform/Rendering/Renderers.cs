using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>Draws a mesh with a material at its object's world transform.</summary>
public sealed class MeshRenderer : Component, IWithoutFrameStep
{
    public Mesh? Mesh;
    /// <summary>The material shared with every renderer made from the same data.</summary>
    public Material? SharedMaterial;
    /// <summary>
    /// World units the picture is drawn away from the object: motion for the eye alone (an idle float), which the
    /// object's transform, its colliders and every ray cast never see.
    /// </summary>
    public Vector3 VisualOffset;
    private Material? _instance;

    /// <summary>This renderer's own material: reading it the first time makes a copy that affects this renderer alone.</summary>
    public Material Material
    {
        get
        {
            if (_instance is null)
            {
                var shared = SharedMaterial ?? throw new InvalidOperationException($"'{GameObject.Name}' has no material");
                _instance = shared.Clone();
            }
            return _instance;
        }
    }

    /// <summary>What the renderer draws with: its own copy if one was made, else the shared material.</summary>
    public Material? DrawMaterial => _instance ?? SharedMaterial;

    protected internal override void OnEnable() => Engine.Renderables.Meshes.Add(this);

    protected internal override void OnDisable() => Engine.Renderables.Meshes.Remove(this);
}

/// <summary>A line through points, in the object's local space or in world space.</summary>
public sealed class LineRenderer : Component, IWithoutFrameStep
{
    public List<Vector3> Points = [];
    public bool UseWorldSpace = true;
    public float Width = 0.5f;
    public Color Color = Color.White;

    public int PositionCount => Points.Count;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        Points.Clear();
        foreach (var p in points) Points.Add(p);
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 WorldPoint(int i) => UseWorldSpace ? Points[i] : Transform.TransformPoint(Points[i]);

    protected internal override void OnEnable() => Engine.Renderables.Lines.Add(this);

    protected internal override void OnDisable() => Engine.Renderables.Lines.Remove(this);
}

/// <summary>The renderers the window draws each frame.</summary>
public sealed class Renderables
{
    public List<MeshRenderer> Meshes { get; } = [];

    public List<LineRenderer> Lines { get; } = [];

    public List<ParticleSystem> Particles { get; } = [];

    /// <summary>Players whose pictures the window keeps up to date.</summary>
    public List<VideoPlayer> Videos { get; } = [];
}
