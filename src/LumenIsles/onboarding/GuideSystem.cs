using LumenIsles.Platform;

namespace LumenIsles.Onboarding;

/// <summary>The video guides shown before chosen levels; for now only whether one is showing, and its end.</summary>
[ExecutionOrder(-50)] // The level screen and the level camera ask on their start whether a guide shows.
public class GuideSystem : Component
{
    public bool isGuideShowing;

    public static GuideSystem? Instance => Engine.Current.Get<GuideSystem>();

    /// <summary>A guide has run through its last step; <see cref="isGuideShowing"/> is already false.</summary>
    public event Action? OnGuideFinished;

    /// <summary>Ends the guide that is showing and tells those who wait for it.</summary>
    public void FinishGuide()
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
