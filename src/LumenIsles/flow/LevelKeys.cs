using LumenIsles.Play;
using LumenIsles.Platform;
using LumenIsles.Scenes;

namespace LumenIsles.Flow;

/// <summary>
/// What a player can ask of the level beside moving islands, until the level screen has its own buttons:
/// undo (Ctrl+Z or Backspace), restart (R) and, once the level is complete, the next level (Enter).
/// </summary>
public class LevelKeys : Component
{
    public int levelNumber;

    public static LevelKeys? Instance => Engine.Current.Get<LevelKeys>();

    /// <summary>The level after this one is among the game's levels.</summary>
    public bool HasNextLevel => levelNumber < (LevelsContainer.Instance?.LevelsCount ?? 0);

    public void Undo() => StepsRecorder.Instance?.GoToPreviousStep();

    public void Restart() => LevelScene.Reload(Engine, levelNumber);

    public void NextLevel()
    {
        if (HasNextLevel) LevelScene.Open(Engine, levelNumber + 1);
    }

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<LevelKeys>() == this) Engine.Publish<LevelKeys>(null);
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (input.KeyDown(Key.Backspace) || input.ControlHeld && input.KeyDown(Key.Z)) Undo();
        else if (input.KeyDown(Key.R)) Restart();
        else if (input.KeyDown(Key.Enter) && PlayerInput.Instance is { IsGameEnded: true } && LevelOverlay.Instance is { IsComplete: true }) NextLevel();
    }
}
