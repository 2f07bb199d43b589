using Raylib_cs;
using RL = Raylib_cs.Raylib;

// Opens a window of the game's size with the game's flags, presents one cleared frame, says so, and closes.
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
RL.InitWindow(540, 960, "bare");
RL.BeginDrawing();
RL.ClearBackground(new Color(14, 19, 48, 255));
RL.EndDrawing();
Console.WriteLine("first frame presented");
RL.CloseWindow();
