using System.Numerics;

namespace LumenIsles.Platform;

public enum InputEventKind { Size, Down, Move, Up, KeyDown, KeyUp, PadDown, PadUp }

/// <summary>
/// One thing the input did in a recorded session, with the frame that saw it. Pointer events carry window
/// pixels from the top-left, y down, as the OS gives them; a size event carries the window's width and height
/// in <see cref="Point"/>; key events carry their key, pad events their button.
/// </summary>
public readonly record struct InputEvent(int Frame, InputEventKind Kind, Vector2 Point = default, Key Key = Key.None, PadButton Button = PadButton.None)
{
    public static InputEvent Size(int frame, int width, int height) => new(frame, InputEventKind.Size, new Vector2(width, height));
}

/// <summary>A recorded session: its events in frame order, and how many frames it ran.</summary>
public sealed class InputRecord(IReadOnlyList<InputEvent> events, int frames)
{
    /// <summary>
    /// The largest frame number a file may hold, about 19 days at 60 frames a second: far beyond any session, and far
    /// enough from the largest whole number that no count of frames overflows.
    /// </summary>
    public const int MaxFrame = 100_000_000;

    /// <summary>
    /// The largest pointer coordinate either way, in window pixels: across the largest window and as far again, since a
    /// drag may leave the window.
    /// </summary>
    public const int MaxCoordinate = 2 * Screen.MaxSide;

    public IReadOnlyList<InputEvent> Events { get; } = events;

    /// <summary>The frames the session ran; a replay runs as many.</summary>
    public int Frames { get; } = frames;
}

/// <summary>The words of the input file, shared by its reader and its writer.</summary>
internal static class InputFileWords
{
    public const string Magic = "lumen-isles-input";
    public const string Version = "1";
    public const string Size = "size";
    public const string Down = "down";
    public const string Move = "move";
    public const string Up = "up";
    public const string Key = "key";
    /// <summary>A pad button; files of the first version that never name one read as they always did.</summary>
    public const string Pad = "pad";
    public const string End = "end";

    /// <summary>Every key's and pad button's name as the file writes it (the game's name for it); both count from 0, so a name's index is its value.</summary>
    private static readonly string[] KeyNames = Enum.GetNames<Platform.Key>();
    private static readonly string[] PadNames = Enum.GetNames<PadButton>();

    public static string NameOf(Platform.Key key) => KeyNames[(int)key];

    public static string NameOf(PadButton button) => PadNames[(int)button];

    public static bool TryParseKey(string name, out Platform.Key key)
    {
        int index = Array.IndexOf(KeyNames, name);
        key = (Platform.Key)Math.Max(index, 0);
        return index > 0;
    }

    public static bool TryParsePad(string name, out PadButton button)
    {
        int index = Array.IndexOf(PadNames, name);
        button = (PadButton)Math.Max(index, 0);
        return index > 0;
    }
}
