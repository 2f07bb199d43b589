using System.Numerics;
using Raylib_cs;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// What the renderer drew in one frame, as plain data in drawing order: camera passes with their projections,
/// skies, meshes with their world matrices and surface values, 3D triangles (line ribbons, particles), 2D
/// triangles (panels, stars), textures, video pictures uploaded, 2D lines and text runs at their pixel sizes. The
/// renderer fills it only while one is set, so a benchmark can draw the same frame again with raylib alone; a new
/// kind of drawing adds its record here.
/// </summary>
internal sealed class DrawList
{
    public List<DrawCommand> Commands { get; } = [];

    public List<CameraPass> Cameras { get; } = [];

    public List<SkyDraw> Skies { get; } = [];

    public List<MeshDraw> Meshes { get; } = [];

    /// <summary>The vertices of every <see cref="DrawKind.Triangles3D"/> and <see cref="DrawKind.Triangles2D"/> batch.</summary>
    public List<ColoredVertex> Vertices { get; } = [];

    public List<TriangleBatch> Batches { get; } = [];

    public List<TextureDraw> Textures { get; } = [];

    public List<LineDraw> Lines { get; } = [];

    public List<VideoUpload> Videos { get; } = [];

    public List<TextRun> Texts { get; } = [];

    /// <summary>The surface shader's time and light of the frame.</summary>
    public float Time { get; private set; }

    public Vector3 LightDirection { get; private set; }

    public void Clear()
    {
        Commands.Clear();
        Cameras.Clear();
        Skies.Clear();
        Meshes.Clear();
        Vertices.Clear();
        Batches.Clear();
        Textures.Clear();
        Lines.Clear();
        Videos.Clear();
        Texts.Clear();
    }

    internal void ClearScreen(Raylib_cs.Color color) => Add(DrawKind.ClearScreen, Skies, new SkyDraw(color, 0, 0, default, default, false));

    internal void BeginCamera(int width, int height, bool toTexture, Matrix4x4 worldToClip) =>
        Add(DrawKind.BeginCamera, Cameras, new CameraPass(width, height, toTexture, worldToClip));

    internal void EndCamera() => Commands.Add(new DrawCommand(DrawKind.EndCamera, Cameras.Count - 1));

    internal void Sky(Camera camera, int width, int height)
    {
        bool fancy = camera.BackgroundBottomColor is not null || camera.BackgroundStars;
        Add(DrawKind.Sky, Skies, new SkyDraw(Colors.ToRaylib(camera.BackgroundColor), fancy ? width : 0, fancy ? height : 0,
            Colors.ToRaylib(camera.BackgroundColor), Colors.ToRaylib(camera.BackgroundBottomColor ?? camera.BackgroundColor), camera.BackgroundStars));
    }

    internal void SurfaceFrame(float time, Vector3 lightDirection)
    {
        Time = time;
        LightDirection = lightDirection;
    }

    internal void Mesh(Mesh mesh, Matrix4x4 world, Color color, Color emission, SurfacePattern pattern, float halfWidth) =>
        Add(DrawKind.Mesh, Meshes, new MeshDraw(mesh, world, color, emission, pattern, halfWidth));

    /// <summary>Starts a batch of triangles; the vertices that follow belong to it until the next batch.</summary>
    internal void BeginTriangles(bool threeD, bool additive)
    {
        var kind = threeD ? DrawKind.Triangles3D : DrawKind.Triangles2D;
        Add(kind, Batches, new TriangleBatch(Vertices.Count, 0, additive));
    }

    internal void Vertex(Vector3 position, Raylib_cs.Color color)
    {
        Vertices.Add(new ColoredVertex(position, color));
        var last = Batches[^1];
        Batches[^1] = last with { Count = last.Count + 1 };
    }

    internal void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color color)
    {
        Vertex(a, color);
        Vertex(b, color);
        Vertex(c, color);
        Vertex(a, color);
        Vertex(c, color);
        Vertex(d, color);
    }

    internal void Texture(int width, int height, Rectangle source, Rectangle destination, Raylib_cs.Color tint) =>
        Add(DrawKind.Texture, Textures, new TextureDraw(width, height, source, destination, tint));

    internal void VideoFrame(int targetWidth, int targetHeight, int frameWidth, int frameHeight) =>
        Add(DrawKind.VideoFrame, Videos, new VideoUpload(targetWidth, targetHeight, frameWidth, frameHeight));

    internal void Line2D(Vector2 from, Vector2 to, float width, Raylib_cs.Color color) =>
        Add(DrawKind.Line2D, Lines, new LineDraw(from, to, width, color));

    internal void Text(int atlasSize, float size, string text, int from, int to, Vector2 topLeft, Raylib_cs.Color tint) =>
        Add(DrawKind.Text, Texts, new TextRun(atlasSize, size, text[from..to], topLeft, tint));

    private void Add<T>(DrawKind kind, List<T> list, T item)
    {
        Commands.Add(new DrawCommand(kind, list.Count));
        list.Add(item);
    }
}

internal enum DrawKind
{
    ClearScreen,
    BeginCamera,
    EndCamera,
    Sky,
    Mesh,
    Triangles3D,
    Triangles2D,
    Texture,
    VideoFrame,
    Line2D,
    Text,
}

/// <summary>One step of the frame: its kind and its record's index in that kind's list.</summary>
internal readonly record struct DrawCommand(DrawKind Kind, int Index);

/// <summary>A camera drawing into the window or a texture of the given size, with its world-to-clip matrix in raylib's layout.</summary>
internal readonly record struct CameraPass(int Width, int Height, bool ToTexture, Matrix4x4 WorldToClip);

/// <summary>A clear to a colour; a gradient sky (Width above 0) then covers the target with its painted texture.</summary>
internal readonly record struct SkyDraw(Raylib_cs.Color Clear, int Width, int Height, Raylib_cs.Color Top, Raylib_cs.Color Bottom, bool Stars);

/// <summary>A mesh at its world matrix (raylib's layout), with the surface shader's values for it.</summary>
internal readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 World, Color Color, Color Emission, SurfacePattern Pattern, float HalfWidth);

internal readonly record struct ColoredVertex(Vector3 Position, Raylib_cs.Color Color);

/// <summary>Vertices [Start, Start + Count) drawn as triangles, added onto what lies behind them when Additive.</summary>
internal readonly record struct TriangleBatch(int Start, int Count, bool Additive);

/// <summary>A texture of the given size drawn from a source rectangle into a screen rectangle.</summary>
internal readonly record struct TextureDraw(int Width, int Height, Rectangle Source, Rectangle Destination, Raylib_cs.Color Tint);

/// <summary>A video picture of FrameWidth × FrameHeight uploaded and drawn over a render texture of the target's size.</summary>
internal readonly record struct VideoUpload(int TargetWidth, int TargetHeight, int FrameWidth, int FrameHeight);

/// <summary>A thick 2D line in window pixels.</summary>
internal readonly record struct LineDraw(Vector2 From, Vector2 To, float Width, Raylib_cs.Color Color);

/// <summary>A line of text with the top-left of its line box at TopLeft, from the atlas of AtlasSize pixels drawn at Size.</summary>
internal readonly record struct TextRun(int AtlasSize, float Size, string Text, Vector2 TopLeft, Raylib_cs.Color Tint);
