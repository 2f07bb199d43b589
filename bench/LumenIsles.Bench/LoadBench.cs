/*
 * Times a level's load from the figures the published game prints about itself. Run writes one
 * input recording that presses R again and again, then plays it in a fresh game process with a new
 * player folder, once per requested process. The first matching line of each process is its cold
 * load, the later ones its restarts. Times are pooled over the processes before the medians are
 * taken.
 */
using System.Globalization;

namespace LumenIsles.Bench;

/// <summary>
/// A level's load from the covered screen to its first frame, as the published game logs it: cold (the first load
/// in a fresh process, --level N) and warm (the same level restarted with R in that process, by a recorded input).
/// </summary>
internal static class LoadBench
{
    public const double ColdBudgetMs = 30;
    public static IEnumerable<Figure> Run(int processes, int restarts, int level)
    {
        string record = Path.Combine(Path.GetTempPath(), "lumen-isles-bench", "restarts.rec");
        Directory.CreateDirectory(Path.GetDirectoryName(record)!);
        var lines = new List<string> { "lumen-isles-input 1", "0 size 540 960" };
        for (int i = 1; i <= restarts; i++)
        {
            // With two restarts R goes down at 150 and 300 and up one step later, and the
            // recording ends at 450, which leaves the last load as long as the others.
            lines.Add($"{i * 150} key R down");
            lines.Add($"{i * 150 + 1} key R up");
        }
        lines.Add($"{(restarts + 1) * 150} end");
        File.WriteAllLines(record, lines);

        var cold = new List<double>();
        var warm = new List<double>();
        // The word after the number keeps level 1 from matching a line about level 12.
        string marker = $"level {level} ready ";
        for (int p = 0; p < processes; p++)
        {
            string data = Processes.ReturningPlayerData();
            try
            {
                var run = Processes.Time(Published.Game, ["--data-dir", data, "--level", level.ToString(CultureInfo.InvariantCulture), "--play", record, "--fps", "0"]);
                var ready = new List<double>();
                foreach (var line in run.Lines)
                {
                    int at = line.IndexOf(marker, StringComparison.Ordinal);
                    if (at < 0) continue;
                    string rest = line[(at + marker.Length)..];
                    ready.Add(double.Parse(rest[..rest.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture));
                }
                // Each process must give one cold and at least one warm time; otherwise the run
                // stops and shows the game's output.
                if (ready.Count < 2) throw new InvalidOperationException($"the game logged {ready.Count} loads of level {level}:\n{string.Join('\n', run.Lines)}");
                cold.Add(ready[0]);
                warm.AddRange(ready.Skip(1));
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        yield return new Figure($"level {level} load, cold (fresh process)", "ms", Stats.Median(cold), "warm load, same processes", Stats.Median(warm),
            Target.AtMost(ColdBudgetMs));
        yield return new Figure($"level {level} load, warm (restarted)", "ms", Stats.Median(warm), null, null, null);
    }
}
