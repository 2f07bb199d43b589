using LumenIsles.Flow;
using LumenIsles.Persistence;
using LumenIsles.Platform;

namespace LumenIsles.Onboarding;

/// <summary>
/// The first start's welcome, standing in for the tutorial: one panel that says how to play, and a button that
/// marks the tutorial done and goes to the menu (Enter or Space does the same).
/// </summary>
public class WelcomePanel : Component
{
    private bool _done;

    public void Begin()
    {
        if (_done) return;
        _done = true;
        SaveSystem.Instance.Data.TutorialCompleted = true;
        ScenesLoader.Instance.LoadMenu();
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space)) Begin();
    }
}
