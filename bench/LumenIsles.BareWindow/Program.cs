using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// Opens a window of the game's size with the game's flags, presents one cleared frame, says so, and closes. With
// "width height frames", a window of that size presenting that many cleared frames: the floor of the game's memory
// at that size (the GL context and the window's framebuffers), which the benchmark reads while it runs. With
// "drawing" after those, each frame also draws one rectangle and the sound device is open: what any window that
// draws and sounds pays under the driver (its shader compiler's code, the sound libraries), shown beside the floor.
int width = args.Length >= 3 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540;
int height = args.Length >= 3 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960;
int frames = args.Length >= 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
bool drawing = args.Length == 4 && args[3] == "drawing";
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
RL.InitWindow(width, height, "bare");
if (drawing) RL.InitAudioDevice();
for (int i = 0; i < frames; i++)
{
    RL.BeginDrawing();
    RL.ClearBackground(new Color(14, 19, 48, 255));
    if (drawing) RL.DrawRectangle(width / 4, height / 4, width / 2, height / 2, new Color(240, 200, 90, 255));
    RL.EndDrawing();
    if (i == 0) Console.WriteLine("first frame presented");
}
if (drawing) RL.CloseAudioDevice();
RL.CloseWindow();
