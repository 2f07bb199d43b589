using LumenIsles.Platform;

namespace LumenIsles.Flow;

/// <summary>The level camera's zoom; until the level cameras zoom, a finished level keeps its framing.</summary>
public class CameraAnimator : Component
{
    /// <summary>Zooms out after <paramref name="delay"/> seconds.</summary>
    public void PlayOutAnimation(float delay)
    {
        _ = delay;
    }
}
