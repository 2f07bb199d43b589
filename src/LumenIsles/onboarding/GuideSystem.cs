using LumenIsles.Platform;

namespace LumenIsles.Onboarding;

/// <summary>The video guides shown before chosen levels; for now only whether one is showing.</summary>
public class GuideSystem : Component
{
    public bool isGuideShowing;

    public static GuideSystem? Instance => Engine.Current.Get<GuideSystem>();

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<GuideSystem>() == this) Engine.Publish<GuideSystem>(null);
    }
}
