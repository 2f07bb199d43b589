using System.Globalization;

namespace LumenIsles.Bench;

/// <summary>
/// Peak memory of the published game, on the menu and on a level, against the bare Raylib-cs window of the same
/// size presenting as many frames (the floor: the GL context and the window's framebuffers), at a phone's
/// portrait size, a full-HD screen and a 4K one. The three are started in turn, run after run, and the medians of
/// their peak working sets compared. Under a software GL the framebuffers and textures are in the process's memory,
/// as on integrated graphics. Beside them, with no budget, the bare window drawing one rectangle a frame with its
/// sound device open: the part of the game's excess that drawing anything and sounding cost under the driver.
/// </summary>
internal static class MemoryBench
{
    public const int Frames = 300;

    /// <summary>Window sizes and the most the game may hold over the bare window at each.</summary>
    public static readonly (int Width, int Height, double Budget)[] Sizes = [(540, 960, 1.2), (1920, 1080, 1.2), (3840, 2160, 1.4)];

    public static IEnumerable<Figure> Run(int runs, int level)
    {
        foreach (var (width, height, budget) in Sizes)
        {
            var bare = new List<double>();
            var drawing = new List<double>();
            var menu = new List<double>();
            var onLevel = new List<double>();
            string[] size = ["--width", Text(width), "--height", Text(height)];
            for (int i = 0; i < runs; i++)
            {
                bare.Add(Processes.PeakMiB(Published.BareWindow, [Text(width), Text(height), Text(Frames)]));
                drawing.Add(Processes.PeakMiB(Published.BareWindow, [Text(width), Text(height), Text(Frames), "drawing"]));
                menu.Add(Game(size));
                onLevel.Add(Game([.. size, "--level", Text(level)]));
            }
            double b = Stats.Median(bare);
            string at = $"{width} x {height}";
            yield return new Figure($"peak memory, menu, {at}", "MiB", Stats.Median(menu), "bare Raylib-cs window", b, Target.Ratio(budget));
            yield return new Figure($"peak memory, level {level}, {at}", "MiB", Stats.Median(onLevel), "bare Raylib-cs window", b, Target.Ratio(budget));
            // No budget: it shows how much of the game's excess any window pays once it draws and opens its sound.
            yield return new Figure($"peak memory, bare window drawing a rectangle, sound open, {at}", "MiB", Stats.Median(drawing), "bare Raylib-cs window", b, null);
        }
    }

    private static double Game(string[] extra)
    {
        string data = Processes.ReturningPlayerData();
        try
        {
            return Processes.PeakMiB(Published.Game, ["--data-dir", data, "--frames", Text(Frames), .. extra]);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
