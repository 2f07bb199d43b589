/*
 * Draws recorded DrawList frames again through raylib and rlgl, so that FrameBench can time them
 * beside the game and compare one picture. The constructor walks every frame first and creates
 * each GPU resource the frames refer to; Draw then only looks them up, and a key that was not
 * gathered throws. RunFrame and Picture both go through Draw, which runs a frame's commands
 * strictly in order, since targets, matrices, blending and depth state carry over from one command
 * to the next. It needs an open window from construction until Dispose.
 */
using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Bench;

/// <summary>
/// The bare raylib loop: draws frames the game's renderer wrote down, again, with raylib calls alone and nothing
/// of the engine (no scene, no components, no layout, no bounds): the same render-texture and supersampled-layer
/// passes, skies, projections, blending and depth states, the same meshes with their transforms and surface values
/// in the game's shader, the same ribbons, particle sprites, smoothed 2D shapes, textures, video pictures uploaded,
/// lines and glyphs at their sizes. Its frame time is the yardstick of the game's. Uses the window the game opened.
/// </summary>
internal sealed class DrawListReplay : IDisposable
{
    private readonly List<DrawList> _frames;
    private readonly SurfaceShader _shader = new();
    private readonly Texture2D _sprite = ParticlePainter.MakeSprite();
    /// <summary>
    /// Keyed by object identity, so two mesh objects with equal contents are uploaded separately
    /// and a lookup never compares vertices.
    /// </summary>
    private readonly Dictionary<Platform.Mesh, Raylib_cs.Mesh> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A face has one font per atlas size, because its glyphs are rasterised at that size; the same
    /// face at 24 and 32 makes two entries.
    /// </summary>
    private readonly Dictionary<(TextFace, int), Font> _fonts = [];
    /// <summary>The game's render textures, by the game's GPU id, made at the same sizes.</summary>
    private readonly Dictionary<uint, RenderTexture2D> _textures = [];
    /// <summary>
    /// Shared by size, not by id: two layer passes of equal size in a frame draw into the same
    /// texture, so the first must be drawn out before the second begins.
    /// </summary>
    private readonly Dictionary<(int, int), RenderTexture2D> _layers = [];
    /// <summary>
    /// One texture and one pixel buffer per video picture size, shared by all videos of that size.
    /// </summary>
    private readonly Dictionary<(int, int), (Texture2D Texture, byte[] Pixels)> _videoFrames = [];
    /// <summary>
    /// Position of RunFrame alone; Picture takes its own index and leaves this where it was.
    /// </summary>
    private int _next;

    /// <summary>Uploads and loads what the frames need; <paramref name="frames"/> are kept, not copied.</summary>
    public DrawListReplay(List<DrawList> frames, string assetsFolder)
    {
        _frames = frames;
        // All loading happens here, so that no timed RunFrame pays for it. Frames repeat most of
        // their resources, hence a check of the key before each load.
        foreach (var frame in frames)
        {
            foreach (var m in frame.Meshes)
                if (!_meshes.ContainsKey(m.Mesh)) _meshes[m.Mesh] = GpuResources.Upload(m.Mesh);
            foreach (var g in frame.Glyphs)
            {
                if (_fonts.ContainsKey((g.Face, g.AtlasSize))) continue;
                string fontPath = Path.Combine(assetsFolder, (g.Face == TextFace.Display ? Look.Window.DisplayFont : Look.Window.TextFont)!);
                var font = RL.LoadFontEx(fontPath, g.AtlasSize, [.. Look.Window.Codepoints], Look.Window.Codepoints.Count);
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                _fonts[(g.Face, g.AtlasSize)] = font;
            }
            foreach (var t in frame.Targets)
            {
                // A pass that is not a layer is found again by the game's id, a layer by its width
                // and height.
                if (!t.Layer)
                {
                    Texture(t.Id, t.Width, t.Height);
                    continue;
                }
                if (_layers.ContainsKey((t.Width, t.Height))) continue;
                _layers[(t.Width, t.Height)] = RL.LoadRenderTexture(t.Width, t.Height);
                RL.SetTextureFilter(_layers[(t.Width, t.Height)].Texture, TextureFilter.Bilinear);
            }
            // A frame may show a render texture that none of the recorded passes draws into, so
            // the textures shown are gathered as well as the targets.
            foreach (var t in frame.Textures)
                if (t.Of == TextureSource.RenderTexture) Texture(t.Id, t.Width, t.Height);
            foreach (var v in frame.Videos)
            {
                Texture(v.TargetId, v.TargetWidth, v.TargetHeight);
                if (_videoFrames.ContainsKey((v.FrameWidth, v.FrameHeight))) continue;
                var blank = RL.GenImageColor(v.FrameWidth, v.FrameHeight, Raylib_cs.Color.Blank);
                // Four bytes a pixel, matching the RGBA format of the generated image: 640 by 360
                // needs 921,600 bytes. UpdateTexture reads that many from the pointer, so a
                // shorter buffer would be read past its end.
                _videoFrames[(v.FrameWidth, v.FrameHeight)] = (RL.LoadTextureFromImage(blank), new byte[v.FrameWidth * v.FrameHeight * 4]);
                RL.UnloadImage(blank);
                RL.SetTextureFilter(_videoFrames[(v.FrameWidth, v.FrameHeight)].Texture, TextureFilter.Bilinear);
            }
        }
    }

    public int FrameCount => _frames.Count;

    /// <summary>
    /// The first size seen for an id holds; a later call with the same id and another size changes
    /// nothing.
    /// </summary>
    private void Texture(uint id, int width, int height)
    {
        if (_textures.ContainsKey(id)) return;
        _textures[id] = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_textures[id].Texture, TextureFilter.Bilinear);
    }

    /// <summary>Draws the next recorded frame (round and round) and presents it.</summary>
    public void RunFrame()
    {
        var frame = _frames[_next];
        // Wraps after the last frame: with three frames the order is 0, 1, 2, 0. An empty list
        // already fails at the lookup above.
        _next = (_next + 1) % _frames.Count;
        RL.BeginDrawing();
        Draw(frame);
        RL.EndDrawing();
    }

    /// <summary>Draws one recorded frame and reads what it drew, to set beside the game's own picture of it.</summary>
    public WindowCapture Picture(int index)
    {
        RL.BeginDrawing();
        Draw(_frames[index]);
        // Quads may still wait in rlgl's batch; they must reach the framebuffer before it is read.
        // The read also comes before EndDrawing, which swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        var picture = new WindowCapture();
        picture.Read(image);
        RL.UnloadImage(image);
        RL.EndDrawing();
        return picture;
    }

    /// <summary>
    /// Must run while the window is open, since the unload calls need its GL context.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes.Values) RL.UnloadMesh(m);
        foreach (var f in _fonts.Values) RL.UnloadFont(f);
        foreach (var t in _textures.Values) RL.UnloadRenderTexture(t);
        foreach (var t in _layers.Values) RL.UnloadRenderTexture(t);
        foreach (var v in _videoFrames.Values) RL.UnloadTexture(v.Texture);
        RL.UnloadTexture(_sprite);
        _shader.Dispose();
    }

    private static SkyPainter.SkyKey KeyOf(SkyDraw s) => new(s.Width, s.Height, s.Top, s.Bottom, s.Stars, s.StarFreeTop, s.StarFreeBottom);

    private void Draw(DrawList frame)
    {
        // Holds the layer begun last and outlives its EndTarget, because the Texture command that
        // shows the layer comes after the pass has ended.
        RenderTexture2D layer = default;
        // Begin3D saves the 2D matrices here and End3D puts them back. There is one slot, so 3D
        // sections cannot nest.
        Matrix4x4 projection2D = default, modelView2D = default;
        // Index is a position in the list that belongs to the command's kind, except for State and
        // Blend, where it is the enum value itself.
        foreach (var command in frame.Commands)
        {
            switch (command.Kind)
            {
                case DrawKind.ClearScreen:
                    var clear = frame.Skies[command.Index];
                    TargetClear.Clear(clear.Clear, clear.ClearDepth);
                    break;
                case DrawKind.BeginTarget:
                    var pass = frame.Targets[command.Index];
                    if (pass.Layer)
                    {
                        layer = _layers[(pass.Width, pass.Height)];
                        RL.BeginTextureMode(layer);
                        Rlgl.ClearColor(0, 0, 0, 0);
                        Rlgl.ClearScreenBuffers();
                        // Has to follow BeginTextureMode, which sets the viewport to the whole
                        // texture. The clear above ignores the viewport and covers the full
                        // texture.
                        Rlgl.Viewport(0, 0, pass.ViewportWidth, pass.ViewportHeight);
                    }
                    else RL.BeginTextureMode(_textures[pass.Id]);
                    break;
                case DrawKind.EndTarget:
                    RL.EndTextureMode();
                    break;
                case DrawKind.Sky:
                    var sky = frame.Skies[command.Index];
                    TargetClear.Clear(sky.Clear, sky.ClearDepth);
                    // A width of zero means the command is a clear and nothing more.
                    if (sky.Width > 0) SkyPainter.Paint(KeyOf(sky));
                    break;
                case DrawKind.Begin3D:
                    // Vertices queued so far belong to the 2D matrices; left in the batch, they
                    // would be drawn with the 3D projection.
                    Rlgl.DrawRenderBatchActive();
                    projection2D = Rlgl.GetMatrixProjection();
                    modelView2D = Rlgl.GetMatrixModelview();
                    Rlgl.SetMatrixProjection(frame.Projections[command.Index]);
                    Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                    Rlgl.EnableDepthTest();
                    // In rlgl 0 culls front faces and 1 back faces; End3D returns to 1.
                    Rlgl.SetCullFace(0);
                    break;
                case DrawKind.End3D:
                    Rlgl.DrawRenderBatchActive();
                    // Culling is switched on again because a CullingOff state may have come within
                    // the section. The depth mask is not restored here and follows the recorded
                    // states alone.
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(1);
                    Rlgl.DisableDepthTest();
                    Rlgl.SetMatrixProjection(projection2D);
                    Rlgl.SetMatrixModelView(modelView2D);
                    break;
                case DrawKind.State:
                    SetState((DrawState)command.Index);
                    break;
                case DrawKind.Blend:
                    Blending.Set((Blend)command.Index, null);
                    break;
                case DrawKind.SurfaceFrame:
                    var values = frame.Frames[command.Index];
                    _shader.SetFrame(values.Time, values.LightDirection, values.Dashes);
                    break;
                case DrawKind.Mesh:
                    var m = frame.Meshes[command.Index];
                    // DrawMesh draws at once instead of joining the batch, so the surface values
                    // must be in the shader before it.
                    _shader.SetSurface(m.Color, m.Emission, m.Pattern, m.HalfWidth);
                    RL.DrawMesh(_meshes[m.Mesh], _shader.Material, m.World);
                    break;
                case DrawKind.Triangles3D:
                case DrawKind.Triangles2D:
                    Triangles(frame, frame.Batches[command.Index], command.Kind == DrawKind.Triangles3D);
                    break;
                case DrawKind.Sprites:
                    Sprites(frame, frame.Batches[command.Index]);
                    break;
                case DrawKind.Texture:
                    var t = frame.Textures[command.Index];
                    var source = t.Of == TextureSource.Layer ? layer.Texture : _textures[t.Id].Texture;
                    RL.DrawTexturePro(source, t.Source, t.Destination, Vector2.Zero, 0f, t.Tint);
                    break;
                case DrawKind.VideoFrame:
                    Upload(frame.Videos[command.Index]);
                    break;
                case DrawKind.Line2D:
                    var line = frame.Lines[command.Index];
                    RL.DrawLineEx(line.From, line.To, line.Width, line.Color);
                    break;
                case DrawKind.Glyph:
                    var g = frame.Glyphs[command.Index];
                    RL.DrawTextCodepoint(_fonts[(g.Face, g.AtlasSize)], g.Codepoint, g.Position, g.Size, g.Tint);
                    break;
            }
        }
    }

    /// <summary>
    /// These calls change GL state immediately, while batched vertices are drawn only at a flush.
    /// Earlier vertices keep their old state only if a Flush command stands before the change.
    /// </summary>
    private static void SetState(DrawState state)
    {
        switch (state)
        {
            case DrawState.Flush:
                Rlgl.DrawRenderBatchActive();
                break;
            case DrawState.DepthTestOff:
                Rlgl.DisableDepthTest();
                break;
            case DrawState.DepthMaskOff:
                Rlgl.DisableDepthMask();
                break;
            case DrawState.DepthMaskOn:
                Rlgl.EnableDepthMask();
                break;
            case DrawState.CullingOff:
                Rlgl.DisableBackfaceCulling();
                break;
        }
    }

    private static void Triangles(DrawList frame, VertexBatch batch, bool threeD)
    {
        Rlgl.Begin(DrawMode.Triangles);
        var vertices = frame.Vertices;
        // Start and Count are in vertices, not triangles: Start 12 and Count 6 draw vertices 12 to
        // 17, two triangles.
        for (int i = batch.Start; i < batch.Start + batch.Count; i++)
        {
            var v = vertices[i];
            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
            // Vertex2f takes rlgl's current depth as z, where Vertex3f uses the recorded one.
            if (threeD) Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            else Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Every four vertices make one quad, so a Count of 8 draws two sprites, all with the one
    /// sprite texture.
    /// </summary>
    private void Sprites(DrawList frame, VertexBatch batch)
    {
        Rlgl.SetTexture(_sprite.Id);
        Rlgl.Begin(DrawMode.Quads);
        var vertices = frame.Vertices;
        for (int i = batch.Start; i < batch.Start + batch.Count; i++)
        {
            var v = vertices[i];
            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        }
        Rlgl.End();
        // Draws the quads now, before a later command can change the blending or depth state they
        // were recorded under.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Opens and closes a texture pass of its own. EndTextureMode returns to the window's
    /// framebuffer, so this command must not fall inside another target's pass.
    /// </summary>
    private unsafe void Upload(VideoUpload video)
    {
        var (texture, pixels) = _videoFrames[(video.FrameWidth, video.FrameHeight)];
        RL.BeginTextureMode(_textures[video.TargetId]);
        TargetClear.Clear(Raylib_cs.Color.Blank, depth: false);
        // The buffer is never filled from the video: the upload has the size of a video picture,
        // not its content. Pinning keeps the array in place while raylib reads it.
        fixed (byte* p = pixels) RL.UpdateTexture(texture, p);
        RL.DrawTexturePro(texture, new Rectangle(0, 0, video.FrameWidth, video.FrameHeight), new Rectangle(0, 0, video.TargetWidth, video.TargetHeight),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndTextureMode();
    }
}
