using LumenIsles.Platform;

namespace LumenIsles.Play;

/// <summary>
/// The gamepad's controls, as the keys each button stands for, so that every screen, the board and the hint take
/// the pad exactly as they take the keyboard: the d-pad or the left stick are the arrows (the focus ring between
/// buttons, the outline on the board, the hint's steps), the lower face button presses or turns, the right one is
/// the back key (so is Start: pause), the left one undoes, the upper one opens the hint and, in the hint, finds the
/// next move from here. A shoulder held with a direction slides, as Shift does; the triggers walk the buttons as
/// Tab and Shift+Tab do; Back (or View) shows the sheet of controls.
/// </summary>
public static class PadControls
{
    public static readonly PadKey[] Keys =
    [
        new(PadButton.LeftFaceUp, Key.Up), new(PadButton.LeftFaceRight, Key.Right),
        new(PadButton.LeftFaceDown, Key.Down), new(PadButton.LeftFaceLeft, Key.Left),
        new(PadButton.StickUp, Key.Up), new(PadButton.StickRight, Key.Right),
        new(PadButton.StickDown, Key.Down), new(PadButton.StickLeft, Key.Left),
        new(PadButton.RightFaceDown, Key.Enter),
        new(PadButton.RightFaceRight, Key.Escape),
        new(PadButton.MiddleRight, Key.Escape),
        new(PadButton.RightFaceLeft, Key.Backspace),
        new(PadButton.RightFaceUp, Key.H), new(PadButton.RightFaceUp, Key.F),
        new(PadButton.LeftTrigger1, Key.LeftShift), new(PadButton.RightTrigger1, Key.RightShift),
        new(PadButton.RightTrigger2, Key.Tab),
        new(PadButton.LeftTrigger2, Key.Tab), new(PadButton.LeftTrigger2, Key.LeftShift),
        new(PadButton.MiddleLeft, Key.F1),
    ];
}
