using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// Keeps each video player's render texture showing the player's picture: when the picture changed (its frame
/// version), the frame is uploaded into a texture of the clip's size and drawn over the whole render texture,
/// or the render texture is cleared when the picture is empty. A player that has shown nothing yet costs nothing.
/// </summary>
internal sealed class VideoPainter(GpuResources gpu)
{
    /// <summary>While set, each picture uploaded is written down here too.</summary>
    public DrawList? Capture { get; set; }

    public void Draw(Engine engine)
    {
        var players = engine.Renderables.Videos;
        for (int i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.TargetTexture is not { } texture) continue;
            if (player.FrameIndex < 0 && !gpu.TryGetTexture(texture, out _)) continue;
            var target = gpu.VideoTargetOf(texture);
            if (target.ShownPlayer == player && target.ShownVersion == player.FrameVersion) continue;
            target.ShownPlayer = player;
            target.ShownVersion = player.FrameVersion;
            Show(target, player);
        }
    }

    private unsafe void Show(GpuTexture target, VideoPlayer player)
    {
        RL.BeginTextureMode(target.Native);
        TargetClear.Clear(Raylib_cs.Color.Blank, depth: false);
        if (player.Clip is { } clip && player.FrameIndex >= 0)
        {
            var frame = GpuResources.FrameTextureOf(target, clip.Width, clip.Height);
            fixed (byte* pixels = player.CurrentFrame) RL.UpdateTexture(frame, pixels);
            Capture?.VideoFrame(target.Native.Texture.Id, target.Native.Texture.Width, target.Native.Texture.Height, clip.Width, clip.Height);
            var size = new Vector2(target.Native.Texture.Width, target.Native.Texture.Height);
            RL.DrawTexturePro(frame, new Rectangle(0, 0, clip.Width, clip.Height), new Rectangle(Vector2.Zero, size), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        RL.EndTextureMode();
    }
}
