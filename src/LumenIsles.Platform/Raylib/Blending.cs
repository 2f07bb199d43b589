using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>How what is drawn next mixes with what lies behind it.</summary>
internal enum Blend
{
    /// <summary>Raylib's default: over, by the source's alpha.</summary>
    Alpha,
    Additive,
    /// <summary>A picture whose colour is already multiplied by its alpha (a supersampled layer), drawn over.</summary>
    Premultiplied,
    /// <summary>Into a supersampled layer, over (see <see cref="Supersampler"/>).</summary>
    LayerOver,
    /// <summary>Into a supersampled layer, light added.</summary>
    LayerAdditive,
}

/// <summary>Sets a blending, writing it down when a draw list is set.</summary>
internal static class Blending
{
    public static void Set(Blend blend, DrawList? capture)
    {
        capture?.Blend(blend);
        switch (blend)
        {
            case Blend.Alpha:
                RL.EndBlendMode();
                break;
            case Blend.Additive:
                RL.BeginBlendMode(BlendMode.Additive);
                break;
            case Blend.Premultiplied:
                RL.BeginBlendMode(BlendMode.AlphaPremultiply);
                break;
            case Blend.LayerOver:
                Supersampler.BlendOver();
                break;
            case Blend.LayerAdditive:
                Supersampler.BlendAdditive();
                break;
        }
    }
}
