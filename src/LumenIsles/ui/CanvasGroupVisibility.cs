using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>Shows and hides a UI group by fading it.</summary>
public static class CanvasGroupVisibility
{
    /// <summary>
    /// Switches the group on and fades it to full (or no) opacity over <paramref name="duration"/> seconds after
    /// <paramref name="delay"/>; faded out, it is switched off.
    /// </summary>
    public static void ChangeVisibility(this CanvasGroup group, bool visible, float duration, float delay)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.GameObject.SetActive(true);
        group.TweenAlpha(visible ? 1f : 0f, duration).SetDelay(delay).OnComplete(() =>
        {
            if (!visible) group.GameObject.SetActive(false);
        });
    }
}
