using LumenIsles.Platform;

namespace LumenIsles.Onboarding;

/// <summary>The video guides shown before chosen levels; for now whether one is showing, and its end.</summary>
public class GuideSystem : Component
{
    public bool isGuideShowing;

    public static GuideSystem? Instance => Engine.Current.Get<GuideSystem>();

    /// <summary>Raised when a guide has run through its last step; <see cref="isGuideShowing"/> is false by then.</summary>
    public event Action? OnGuideFinished;

    /// <summary>Goes on to the guide's next step; a guide of no steps ends here.</summary>
    public void NextGuideStep()
    {
        isGuideShowing = false;
        OnGuideFinished?.Invoke();
    }

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<GuideSystem>() == this) Engine.Publish<GuideSystem>(null);
    }
}
