using System.Numerics;
using Raylib_cs;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// What the renderer drew in one frame, as plain data in drawing order, one record for each drawing call or state
/// change it made: clears, render-texture and supersampled-layer passes, skies, 3D projections, blending and depth
/// states, the surface shader's frame values, meshes with their world matrices and surface values, triangles in 3D
/// (line ribbons) and 2D (panels, stars, hands), particle sprites, textures, video pictures uploaded, 2D lines and
/// glyphs at their pixel sizes. The renderer fills it only while one is set, so a benchmark can draw the same
/// frame again with raylib alone; a new kind of drawing adds its record here. Once its lists have grown, writing a
/// frame down allocates nothing.
/// </summary>
internal sealed class DrawList
{
    public List<DrawCommand> Commands { get; } = [];

    public List<TargetPass> Targets { get; } = [];

    public List<Matrix4x4> Projections { get; } = [];

    public List<SurfaceFrame> Frames { get; } = [];

    public List<SkyDraw> Skies { get; } = [];

    public List<MeshDraw> Meshes { get; } = [];

    /// <summary>The vertices of every triangle and sprite batch.</summary>
    public List<DrawVertex> Vertices { get; } = [];

    public List<VertexBatch> Batches { get; } = [];

    public List<TextureDraw> Textures { get; } = [];

    public List<LineDraw> Lines { get; } = [];

    public List<VideoUpload> Videos { get; } = [];

    public List<GlyphDraw> Glyphs { get; } = [];

    public void Clear()
    {
        Commands.Clear();
        Targets.Clear();
        Projections.Clear();
        Frames.Clear();
        Skies.Clear();
        Meshes.Clear();
        Vertices.Clear();
        Batches.Clear();
        Textures.Clear();
        Lines.Clear();
        Videos.Clear();
        Glyphs.Clear();
    }

    internal void ClearScreen(Raylib_cs.Color color, bool depth) => Add(DrawKind.ClearScreen, Skies, new SkyDraw(color, depth, 0, 0, default, default, null, 0f, 0f));

    /// <summary>Drawing goes into a camera's render texture (its GPU id, its size) until <see cref="EndTarget"/>.</summary>
    internal void BeginTexture(uint id, int width, int height) => Add(DrawKind.BeginTarget, Targets, new TargetPass(false, id, width, height, width, height));

    /// <summary>Drawing goes into a cleared supersampled layer of this size, over a viewport of its lower-left part, until <see cref="EndTarget"/>.</summary>
    internal void BeginLayer(int width, int height, int viewportWidth, int viewportHeight) =>
        Add(DrawKind.BeginTarget, Targets, new TargetPass(true, 0, width, height, viewportWidth, viewportHeight));

    internal void EndTarget() => Commands.Add(new DrawCommand(DrawKind.EndTarget, 0));

    internal void Sky(Camera camera, int width, int height, StarField stars, bool depth)
    {
        bool fancy = camera.BackgroundBottomColor is not null || camera.BackgroundStars;
        Add(DrawKind.Sky, Skies, new SkyDraw(Colors.ToRaylib(camera.BackgroundColor), depth, fancy ? width : 0, fancy ? height : 0,
            camera.BackgroundColor, camera.BackgroundBottomColor ?? camera.BackgroundColor, camera.BackgroundStars ? stars : null, camera.StarFreeTop, camera.StarFreeBottom));
    }

    /// <summary>A 3D projection with depth test and culling set up, until <see cref="End3D"/>.</summary>
    internal void Begin3D(Matrix4x4 worldToClip) => Add(DrawKind.Begin3D, Projections, worldToClip);

    internal void End3D() => Commands.Add(new DrawCommand(DrawKind.End3D, 0));

    internal void State(DrawState state) => Commands.Add(new DrawCommand(DrawKind.State, (int)state));

    internal void Blend(Blend blend) => Commands.Add(new DrawCommand(DrawKind.Blend, (int)blend));

    internal void SurfaceFrame(float time, Vector3 lightDirection, FlowDashes dashes) =>
        Add(DrawKind.SurfaceFrame, Frames, new SurfaceFrame(time, lightDirection, dashes));

    internal void Mesh(Mesh mesh, Matrix4x4 world, Color color, Color emission, SurfacePattern pattern, float halfWidth) =>
        Add(DrawKind.Mesh, Meshes, new MeshDraw(mesh, world, color, emission, pattern, halfWidth));

    /// <summary>Starts a batch of triangles; the vertices that follow belong to it until the next batch.</summary>
    internal void BeginTriangles(bool threeD) => Add(threeD ? DrawKind.Triangles3D : DrawKind.Triangles2D, Batches, new VertexBatch(Vertices.Count, 0));

    /// <summary>Starts a batch of the particle sprite's quads, four vertices each, added onto what lies behind.</summary>
    internal void BeginSprites() => Add(DrawKind.Sprites, Batches, new VertexBatch(Vertices.Count, 0));

    internal void Vertex(Vector3 position, Raylib_cs.Color color, Vector2 uv = default)
    {
        Vertices.Add(new DrawVertex(position, color, uv));
        var last = Batches[^1];
        Batches[^1] = last with { Count = last.Count + 1 };
    }

    internal void Texture(TextureSource of, uint id, int width, int height, Rectangle source, Rectangle destination, Raylib_cs.Color tint) =>
        Add(DrawKind.Texture, Textures, new TextureDraw(of, id, width, height, source, destination, tint));

    internal void VideoFrame(uint targetId, int targetWidth, int targetHeight, int frameWidth, int frameHeight) =>
        Add(DrawKind.VideoFrame, Videos, new VideoUpload(targetId, targetWidth, targetHeight, frameWidth, frameHeight));

    internal void Line2D(Vector2 from, Vector2 to, float width, Raylib_cs.Color color) =>
        Add(DrawKind.Line2D, Lines, new LineDraw(from, to, width, color));

    internal void Glyph(TextFace face, int atlasSize, int codepoint, Vector2 position, float size, Raylib_cs.Color tint) =>
        Add(DrawKind.Glyph, Glyphs, new GlyphDraw(face, atlasSize, codepoint, position, size, tint));

    private void Add<T>(DrawKind kind, List<T> list, T item)
    {
        Commands.Add(new DrawCommand(kind, list.Count));
        list.Add(item);
    }
}

internal enum DrawKind
{
    ClearScreen,
    BeginTarget,
    EndTarget,
    Sky,
    Begin3D,
    End3D,
    State,
    Blend,
    SurfaceFrame,
    Mesh,
    Triangles3D,
    Triangles2D,
    Sprites,
    Texture,
    VideoFrame,
    Line2D,
    Glyph,
}

/// <summary>Depth and culling switches of the 3D passes (<see cref="DrawKind.State"/>'s index).</summary>
internal enum DrawState
{
    /// <summary>What is batched is drawn now, under the states set so far.</summary>
    Flush,
    DepthTestOff,
    DepthMaskOff,
    DepthMaskOn,
    CullingOff,
}

/// <summary>Which texture a <see cref="TextureDraw"/> shows.</summary>
internal enum TextureSource
{
    /// <summary>A camera's render texture (an image showing it).</summary>
    RenderTexture,
    /// <summary>The supersampled layer just drawn, composited down.</summary>
    Layer,
}

/// <summary>One step of the frame: its kind and its record's index in that kind's list (or the state or blend itself).</summary>
internal readonly record struct DrawCommand(DrawKind Kind, int Index);

/// <summary>
/// A render texture (its GPU id), or a supersampled layer (cleared, its viewport the lower-left part drawn), drawn into.
/// </summary>
internal readonly record struct TargetPass(bool Layer, uint Id, int Width, int Height, int ViewportWidth, int ViewportHeight);

/// <summary>The surface shader's values shared by a camera's meshes.</summary>
internal readonly record struct SurfaceFrame(float Time, Vector3 LightDirection, FlowDashes Dashes);

/// <summary>A clear to a colour; a gradient sky (Width above 0) is then painted over the target.</summary>
internal readonly record struct SkyDraw(Raylib_cs.Color Clear, bool ClearDepth, int Width, int Height, Color Top, Color Bottom, StarField? Stars, float StarFreeTop, float StarFreeBottom);

/// <summary>A mesh at its world matrix (raylib's layout), with the surface shader's values for it.</summary>
internal readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 World, Color Color, Color Emission, SurfacePattern Pattern, float HalfWidth);

internal readonly record struct DrawVertex(Vector3 Position, Raylib_cs.Color Color, Vector2 Uv);

/// <summary>Vertices [Start, Start + Count).</summary>
internal readonly record struct VertexBatch(int Start, int Count);

/// <summary>A texture (its GPU id, its size) drawn from a source rectangle into a screen rectangle.</summary>
internal readonly record struct TextureDraw(TextureSource Of, uint Id, int Width, int Height, Rectangle Source, Rectangle Destination, Raylib_cs.Color Tint);

/// <summary>A video picture of FrameWidth × FrameHeight uploaded and drawn over a render texture (its GPU id, its size).</summary>
internal readonly record struct VideoUpload(uint TargetId, int TargetWidth, int TargetHeight, int FrameWidth, int FrameHeight);

/// <summary>A thick 2D line in window pixels.</summary>
internal readonly record struct LineDraw(Vector2 From, Vector2 To, float Width, Raylib_cs.Color Color);

/// <summary>One glyph from the atlas of AtlasSize pixels of a face, drawn at Size with its top-left at Position.</summary>
internal readonly record struct GlyphDraw(TextFace Face, int AtlasSize, int Codepoint, Vector2 Position, float Size, Raylib_cs.Color Tint);
