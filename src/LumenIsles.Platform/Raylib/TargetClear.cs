using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// Clears the window or a render texture. The 3D goes through the supersampled layer, which clears and tests its own
/// depth, and nothing else drawn straight onto a destination tests or writes depth, so the destinations' own depth
/// buffers are cleared only in a frame where a camera draws its 3D straight onto one (a camera that paints no
/// background, over another's picture, or one whose destination is too large for a layer). A render texture's depth
/// buffer is then never written, so under a software GL its memory is never taken (1.3 MiB for a hint's picture),
/// and no frame spends a whole destination's depth clear (32 MiB written a frame for a 4K window's).
/// </summary>
internal static class TargetClear
{
    public static void Clear(Raylib_cs.Color color, bool depth)
    {
        // A clear leaves alone what writes are masked off; nothing batched is waiting that depth could touch.
        if (!depth) Rlgl.DisableDepthMask();
        RL.ClearBackground(color);
        if (!depth) Rlgl.EnableDepthMask();
    }
}
