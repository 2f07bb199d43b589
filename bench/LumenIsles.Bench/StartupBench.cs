namespace LumenIsles.Bench;

/// <summary>
/// Start-up to the first presented frame: the published game (on the menu, and with --level) against the bare
/// Raylib-cs window published the same way; the three are started in turn, run after run, and the medians compared.
/// The game's first frame is presented when it logs that its window closes (after --frames 1); the bare window says so.
/// </summary>
internal static class StartupBench
{
    public const double Budget = 1.3;

    public static IEnumerable<Figure> Run(int runs, int level)
    {
        var bare = new List<double>();
        var menu = new List<double>();
        var withLevel = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            bare.Add(Processes.Time(Published.BareWindow, [], "first frame presented").MsToLine);
            menu.Add(Game([]));
            withLevel.Add(Game(["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)]));
        }
        double b = Stats.Median(bare);
        yield return new Figure("start-up to first frame, menu", "ms", Stats.Median(menu), "bare Raylib-cs window", b, Target.Ratio(Budget));
        yield return new Figure($"start-up to first frame, --level {level}", "ms", Stats.Median(withLevel), "bare Raylib-cs window", b, Target.Ratio(Budget));
    }

    private static double Game(string[] extra)
    {
        string data = Processes.ReturningPlayerData();
        try
        {
            return Processes.Time(Published.Game, ["--data-dir", data, "--frames", "1", .. extra], "window: closing").MsToLine;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
