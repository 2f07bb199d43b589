using LumenIsles.Platform;

namespace LumenIsles.Flow;

/// <summary>Makes the transitions that cover every change of scene from a template, and keeps the current one.</summary>
public class ScenesTransition : Component
{
    public Color transitionsColor = Color.Black;
    /// <summary>The transition's template, kept switched off; its root carries a <see cref="Transition"/>.</summary>
    public GameObject? transitionPanelPrefab;
    private Transition? _transitionPanel;

    private static ScenesTransition Self => Engine.Current.Get<ScenesTransition>()!;

    /// <summary>The transition on screen, or null once it has gone.</summary>
    public static Transition? Current => Self._transitionPanel.IsAlive() ? Self._transitionPanel : null;

    /// <summary>Starts a new transition (closing the current one); <paramref name="onStartScenesLoading"/> runs when it covers the screen.</summary>
    public static Transition CreateTransition(Action onStartScenesLoading)
    {
        var self = Self;
        if (self._transitionPanel.IsAlive()) CloseCurrentTransition();
        var o = GameObject.Instantiate(self.transitionPanelPrefab!);
        var transition = o.GetComponent<Transition>()!;
        transition.OnStartTransitionFinished = onStartScenesLoading;
        transition.ChangeColor(self.transitionsColor);
        o.MarkPersistent();
        o.SetActive(true);
        self._transitionPanel = transition;
        return transition;
    }

    public static void CloseCurrentTransition()
    {
        var current = Self._transitionPanel;
        if (current.IsAlive()) current!.Close();
    }

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<ScenesTransition>() == this) Engine.Publish<ScenesTransition>(null);
    }
}
