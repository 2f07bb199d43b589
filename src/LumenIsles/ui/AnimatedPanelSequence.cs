using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>Opens or closes a list of panels one after another, with pauses in real time between them.</summary>
public sealed class AnimatedPanelSequence : Component
{
    /// <summary>The panels in the order they are animated.</summary>
    public AnimatedPanel[] sequence = [];
    public bool playOnStart;
    /// <summary>Seconds of real time before the first panel.</summary>
    public float playbackDelay;
    /// <summary>Seconds of real time after each panel, the last one too.</summary>
    public float delayBetweenPanels;

    public void OpenPanels() => StartRoutine(AnimatePanelsCo(open: true));

    public void ClosePanels() => StartRoutine(AnimatePanelsCo(open: false));

    /// <summary>Hides every panel at once; a sequence under way goes on.</summary>
    public void ClosePanelsImmediatly()
    {
        foreach (var panel in sequence) panel.CloseInstantly();
    }

    protected override void OnStart()
    {
        if (playOnStart) OpenPanels();
    }

    // A new run does not stop one under way: an opening and a closing run started close together interleave.
    private IEnumerator<object?> AnimatePanelsCo(bool open)
    {
        yield return new WaitRealSeconds(playbackDelay);
        foreach (var panel in sequence)
        {
            if (open) panel.Open();
            else panel.Close();
            yield return new WaitRealSeconds(delayBetweenPanels);
        }
    }
}
