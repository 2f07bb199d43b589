using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// Reads the first gamepad the OS reports: its buttons by raylib's names for them, and the left stick as four
/// buttons of its own, pushed past <see cref="PushAt"/> and let go below <see cref="LetGoBelow"/>, so a stick
/// resting near the edge of its dead zone does not flicker between the two.
/// </summary>
internal sealed class PadReader
{
    /// <summary>How far (of the whole throw) the stick must lean to count as pushed, and below which it counts as let go.</summary>
    public const float PushAt = 0.5f;
    public const float LetGoBelow = 0.3f;

    /// <summary>The pads raylib numbers; the first one present is read.</summary>
    private const int Pads = 4;

    /// <summary>The pad's buttons by the names raylib gives them, which the game's share.</summary>
    private static readonly (GamepadButton Os, PadButton Game)[] ButtonMap = MapButtons();

    private readonly bool[] _stick = new bool[4];

    /// <summary>Adds the pad buttons held now to <paramref name="held"/>.</summary>
    public void Read(List<PadButton> held)
    {
        int pad = -1;
        for (int i = 0; i < Pads && pad < 0; i++) if (RL.IsGamepadAvailable(i)) pad = i;
        if (pad < 0)
        {
            Array.Clear(_stick);
            return;
        }
        foreach (var (os, game) in ButtonMap)
            if (RL.IsGamepadButtonDown(pad, os) && !held.Contains(game)) held.Add(game);
        float x = RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        // Raylib's stick counts y downwards.
        float y = -RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        Stick(held, 0, y, PadButton.StickUp);
        Stick(held, 1, x, PadButton.StickRight);
        Stick(held, 2, -y, PadButton.StickDown);
        Stick(held, 3, -x, PadButton.StickLeft);
    }

    private void Stick(List<PadButton> held, int index, float lean, PadButton button)
    {
        _stick[index] = lean >= (_stick[index] ? LetGoBelow : PushAt);
        if (_stick[index] && !held.Contains(button)) held.Add(button);
    }

    private static (GamepadButton, PadButton)[] MapButtons()
    {
        var map = new List<(GamepadButton, PadButton)>();
        foreach (var button in Enum.GetValues<PadButton>())
            if (Enum.TryParse<GamepadButton>(button.ToString(), out var os) && os != GamepadButton.Unknown) map.Add((os, button));
        return [.. map];
    }
}
