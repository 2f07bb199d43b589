using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>
/// Feeds a recorded session to a host through its scripted input, one frame at a time, so that every frame
/// of the replay sees what the same frame of the session saw.
/// </summary>
public sealed class InputPlayback(InputRecord record)
{
    private int _next;
    private int _height;

    /// <summary>Sets the input of <paramref name="frame"/>; call it for each frame in turn, before the frame runs.</summary>
    public void Apply(IScriptedHost host, int frame)
    {
        var events = record.Events;
        for (; _next < events.Count && events[_next].Frame <= frame; _next++)
        {
            var e = events[_next];
            // The file counts y from the window's top, the engine from its bottom.
            var pixel = new Vector2(e.Point.X, _height - e.Point.Y);
            switch (e.Kind)
            {
                case InputEventKind.Size:
                    _height = (int)e.Point.Y;
                    host.Resize((int)e.Point.X, _height);
                    break;
                case InputEventKind.Down:
                    host.Press(pixel);
                    break;
                case InputEventKind.Move:
                    host.Move(pixel);
                    break;
                case InputEventKind.Up:
                    host.Move(pixel);
                    host.Release();
                    break;
                case InputEventKind.KeyDown:
                    host.HoldKey(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    host.ReleaseKey(e.Key);
                    break;
                case InputEventKind.PadDown:
                    host.HoldPad(e.Button);
                    break;
                case InputEventKind.PadUp:
                    host.ReleasePad(e.Button);
                    break;
            }
        }
    }
}
