using System.Numerics;
using LumenIsles.Platform.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Bench;

/// <summary>
/// The bare raylib loop: draws frames the game's renderer wrote down, again, with raylib calls alone and nothing
/// of the engine (no scene, no components, no layout): the same meshes with their transforms and surface values
/// in the game's shader, the same ribbons and particles, panels, textures, video pictures uploaded, lines and text
/// runs at their sizes, and a painted sky of the same size. Its frame time is the yardstick of the game's. Uses the
/// window the game opened.
/// </summary>
internal sealed class DrawListReplay : IDisposable
{
    private readonly List<DrawList> _frames;
    private readonly SurfaceShader _shader = new();
    private readonly Dictionary<Platform.Mesh, Raylib_cs.Mesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Font> _fonts = [];
    private readonly Dictionary<(int, int, Raylib_cs.Color, Raylib_cs.Color), RenderTexture2D> _skies = [];
    private readonly Dictionary<(int, int), RenderTexture2D> _textures = [];
    private readonly Dictionary<(int, int), (Texture2D Texture, byte[] Pixels)> _videoFrames = [];
    private int _next;

    /// <summary>Uploads and loads what the frames need; <paramref name="frames"/> are kept, not copied.</summary>
    public DrawListReplay(List<DrawList> frames, string fontPath)
    {
        _frames = frames;
        foreach (var frame in frames)
        {
            foreach (var m in frame.Meshes)
                if (!_meshes.ContainsKey(m.Mesh)) _meshes[m.Mesh] = GpuResources.Upload(m.Mesh);
            foreach (var t in frame.Texts)
            {
                if (_fonts.ContainsKey(t.AtlasSize)) continue;
                var font = RL.LoadFontEx(fontPath, t.AtlasSize, Fonts.Codepoints, Fonts.Codepoints.Length);
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                _fonts[t.AtlasSize] = font;
            }
            foreach (var s in frame.Skies)
                if (s.Width > 0 && !_skies.ContainsKey((s.Width, s.Height, s.Top, s.Bottom))) _skies[(s.Width, s.Height, s.Top, s.Bottom)] = PaintSky(s);
            foreach (var c in frame.Cameras)
                if (c.ToTexture && !_textures.ContainsKey((c.Width, c.Height))) _textures[(c.Width, c.Height)] = RL.LoadRenderTexture(c.Width, c.Height);
            foreach (var t in frame.Textures)
                if (!_textures.ContainsKey((t.Width, t.Height))) _textures[(t.Width, t.Height)] = RL.LoadRenderTexture(t.Width, t.Height);
            foreach (var v in frame.Videos)
            {
                if (!_textures.ContainsKey((v.TargetWidth, v.TargetHeight))) _textures[(v.TargetWidth, v.TargetHeight)] = RL.LoadRenderTexture(v.TargetWidth, v.TargetHeight);
                if (_videoFrames.ContainsKey((v.FrameWidth, v.FrameHeight))) continue;
                var blank = RL.GenImageColor(v.FrameWidth, v.FrameHeight, Raylib_cs.Color.Blank);
                _videoFrames[(v.FrameWidth, v.FrameHeight)] = (RL.LoadTextureFromImage(blank), new byte[v.FrameWidth * v.FrameHeight * 4]);
                RL.UnloadImage(blank);
            }
        }
    }

    public int FrameCount => _frames.Count;

    /// <summary>Draws the next recorded frame (round and round) and presents it.</summary>
    public void RunFrame()
    {
        var frame = _frames[_next];
        _next = (_next + 1) % _frames.Count;
        RL.BeginDrawing();
        Draw(frame);
        RL.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) RL.UnloadMesh(m);
        foreach (var f in _fonts.Values) RL.UnloadFont(f);
        foreach (var s in _skies.Values) RL.UnloadRenderTexture(s);
        foreach (var t in _textures.Values) RL.UnloadRenderTexture(t);
        foreach (var v in _videoFrames.Values) RL.UnloadTexture(v.Texture);
        _shader.Dispose();
    }

    private void Draw(DrawList frame)
    {
        CameraPass pass = default;
        bool in3D = false, culling = true;
        Matrix4x4 projection2D = default, modelview2D = default;
        foreach (var command in frame.Commands)
        {
            switch (command.Kind)
            {
                case DrawKind.ClearScreen:
                    RL.ClearBackground(frame.Skies[command.Index].Clear);
                    break;
                case DrawKind.BeginCamera:
                    pass = frame.Cameras[command.Index];
                    if (pass.ToTexture) RL.BeginTextureMode(_textures[(pass.Width, pass.Height)]);
                    break;
                case DrawKind.Sky:
                    var sky = frame.Skies[command.Index];
                    RL.ClearBackground(sky.Clear);
                    if (sky.Width > 0)
                    {
                        var texture = _skies[(sky.Width, sky.Height, sky.Top, sky.Bottom)].Texture;
                        RL.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, sky.Width, sky.Height),
                            Vector2.Zero, 0f, Raylib_cs.Color.White);
                    }
                    break;
                case DrawKind.Mesh:
                    if (!in3D) Enter3D(pass, out projection2D, out modelview2D, ref in3D, frame);
                    var m = frame.Meshes[command.Index];
                    _shader.SetSurface(m.Color, m.Emission, m.Pattern, m.HalfWidth);
                    RL.DrawMesh(_meshes[m.Mesh], _shader.Material, m.World);
                    break;
                case DrawKind.Triangles3D:
                    if (!in3D) Enter3D(pass, out projection2D, out modelview2D, ref in3D, frame);
                    if (culling)
                    {
                        Rlgl.DisableBackfaceCulling();
                        culling = false;
                    }
                    Triangles(frame, frame.Batches[command.Index], threeD: true);
                    break;
                case DrawKind.EndCamera:
                    if (in3D)
                    {
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.EnableBackfaceCulling();
                        Rlgl.SetCullFace(1);
                        Rlgl.DisableDepthTest();
                        Rlgl.SetMatrixProjection(projection2D);
                        Rlgl.SetMatrixModelView(modelview2D);
                        in3D = false;
                        culling = true;
                    }
                    if (pass.ToTexture) RL.EndTextureMode();
                    break;
                case DrawKind.Triangles2D:
                    Triangles(frame, frame.Batches[command.Index], threeD: false);
                    break;
                case DrawKind.Texture:
                    var t = frame.Textures[command.Index];
                    RL.DrawTexturePro(_textures[(t.Width, t.Height)].Texture, t.Source, t.Destination, Vector2.Zero, 0f, t.Tint);
                    break;
                case DrawKind.VideoFrame:
                    Upload(frame.Videos[command.Index]);
                    break;
                case DrawKind.Line2D:
                    var line = frame.Lines[command.Index];
                    RL.DrawLineEx(line.From, line.To, line.Width, line.Color);
                    break;
                case DrawKind.Text:
                    var text = frame.Texts[command.Index];
                    RL.DrawTextEx(_fonts[text.AtlasSize], text.Text, text.TopLeft, text.Size, 0f, text.Tint);
                    break;
            }
        }
    }

    private void Enter3D(CameraPass pass, out Matrix4x4 projection2D, out Matrix4x4 modelview2D, ref bool in3D, DrawList frame)
    {
        Rlgl.DrawRenderBatchActive();
        projection2D = Rlgl.GetMatrixProjection();
        modelview2D = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(pass.WorldToClip);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        _shader.SetFrame(frame.Time, frame.LightDirection);
        in3D = true;
    }

    private static void Triangles(DrawList frame, TriangleBatch batch, bool threeD)
    {
        if (batch.Additive)
        {
            Rlgl.DrawRenderBatchActive();
            RL.BeginBlendMode(BlendMode.Additive);
        }
        Rlgl.Begin(DrawMode.Triangles);
        var vertices = frame.Vertices;
        for (int i = batch.Start; i < batch.Start + batch.Count; i++)
        {
            var v = vertices[i];
            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
            if (threeD) Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            else Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
        Rlgl.End();
        if (batch.Additive) RL.EndBlendMode();
    }

    private unsafe void Upload(VideoUpload video)
    {
        var (texture, pixels) = _videoFrames[(video.FrameWidth, video.FrameHeight)];
        RL.BeginTextureMode(_textures[(video.TargetWidth, video.TargetHeight)]);
        RL.ClearBackground(Raylib_cs.Color.Blank);
        fixed (byte* p = pixels) RL.UpdateTexture(texture, p);
        RL.DrawTexturePro(texture, new Rectangle(0, 0, video.FrameWidth, video.FrameHeight), new Rectangle(0, 0, video.TargetWidth, video.TargetHeight),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        RL.EndTextureMode();
    }

    private static RenderTexture2D PaintSky(SkyDraw sky)
    {
        var target = RL.LoadRenderTexture(sky.Width, sky.Height);
        RL.BeginTextureMode(target);
        RL.DrawRectangleGradientV(0, 0, sky.Width, sky.Height, sky.Top, sky.Bottom);
        RL.EndTextureMode();
        return target;
    }
}
