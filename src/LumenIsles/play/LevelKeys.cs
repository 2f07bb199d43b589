using LumenIsles.Platform;
using LumenIsles.Scenes;

namespace LumenIsles.Play;

/// <summary>Keyboard play until the level screen has its buttons: Ctrl+Z or Backspace undoes, R restarts.</summary>
public class LevelKeys : Component
{
    public int levelNumber;

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (input.KeyDown(Key.Backspace) || input.ControlHeld && input.KeyDown(Key.Z))
            StepsRecorder.Instance?.GoToPreviousStep();
        else if (input.KeyDown(Key.R))
            LevelScene.Reload(Engine, levelNumber);
    }
}
