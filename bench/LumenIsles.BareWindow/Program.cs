using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// Opens a window of the game's size with the game's flags, presents one cleared frame, says so, and closes. With
// "width height frames", a window of that size presenting that many cleared frames: the floor of the game's memory
// at that size (the GL context and the window's framebuffers), which the benchmark reads while it runs.
int width = args.Length == 3 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540;
int height = args.Length == 3 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960;
int frames = args.Length == 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
RL.InitWindow(width, height, "bare");
for (int i = 0; i < frames; i++)
{
    RL.BeginDrawing();
    RL.ClearBackground(new Color(14, 19, 48, 255));
    RL.EndDrawing();
    if (i == 0) Console.WriteLine("first frame presented");
}
RL.CloseWindow();
