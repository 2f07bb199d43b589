using LumenIsles.Play;
using LumenIsles.Platform;

namespace LumenIsles.Flow;

/// <summary>
/// What a player can ask of the level beside moving islands, until the level screen has its own buttons:
/// undo (Ctrl+Z or Backspace), restart (R), the menu (M) and, once the level is complete, the next level
/// (Enter). Every change of scene goes through the scene loader, so progress is saved at its moments.
/// </summary>
public class LevelKeys : Component
{
    public static LevelKeys? Instance => Engine.Current.Get<LevelKeys>();

    /// <summary>The level on screen.</summary>
    public static int LevelNumber => ScenesLoader.Instance.LastLoadedLevelNumber;

    /// <summary>The level after this one is among the game's levels.</summary>
    public bool HasNextLevel => LevelNumber < (LevelsContainer.Instance?.LevelsCount ?? 0);

    public void Undo() => StepsRecorder.Instance?.GoToPreviousStep();

    public void Restart() => ScenesLoader.Instance.RestartLevel();

    public void Menu() => ScenesLoader.Instance.LoadMenu();

    public void NextLevel()
    {
        if (HasNextLevel) ScenesLoader.Instance.NextLevel();
    }

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<LevelKeys>() == this) Engine.Publish<LevelKeys>(null);
    }

    protected override void OnUpdate()
    {
        // A scene change under way owns the screen; a second request would only restart it.
        if (ScenesTransition.Current is not null) return;
        var input = Engine.Input;
        if (input.KeyDown(Key.Backspace) || input.ControlHeld && input.KeyDown(Key.Z)) Undo();
        else if (input.KeyDown(Key.R)) Restart();
        else if (input.KeyDown(Key.M)) Menu();
        else if (input.KeyDown(Key.Enter) && PlayerInput.Instance is { IsGameEnded: true } && LevelOverlay.Instance is { IsComplete: true }) NextLevel();
    }
}
