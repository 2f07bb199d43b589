using System.Globalization;
using System.Text;

namespace LumenIsles.Tests.Soak;

/// <summary>What a soak run saw: frames, level loads and visits, moves, undos, pauses, results, hints, advertisements, and the managed memory at each level load.</summary>
internal sealed class SoakFigures(int levelsCount)
{
    /// <summary>
    /// Level loads before this share of the run only warm the memory up; they are not sampled. The game's caches
    /// (each level's first hint, the first advertisement's texts, the pools) fill over its first few thousand frames.
    /// </summary>
    public const double WARM_UP_SHARE = 0.25;

    private readonly int[] _visits = new int[levelsCount + 1];
    private readonly List<long> _memory = [];

    public long Frames { get; set; }
    public int Loads { get; private set; }
    public int Moves { get; set; }
    public int Undos { get; set; }
    public int Pauses { get; set; }
    public int Completions { get; set; }
    public int OutOfSteps { get; set; }
    public int Advertisements { get; set; }
    public int Hints { get; set; }
    public int MenuVisits { get; set; }

    /// <summary>Managed bytes at each sampled level load, in order.</summary>
    public IReadOnlyList<long> Memory => _memory;

    public int Visits(int level) => _visits[level];

    public int LevelsVisited
    {
        get
        {
            int n = 0;
            for (int level = 1; level < _visits.Length; level++)
                if (_visits[level] > 0) n++;
            return n;
        }
    }

    /// <summary>A level has loaded; past the warm-up, its managed memory after a full collection is noted.</summary>
    public void LevelLoaded(int level, bool pastWarmUp)
    {
        Loads++;
        _visits[level]++;
        if (pastWarmUp) _memory.Add(GC.GetTotalMemory(forceFullCollection: true));
    }

    /// <summary>
    /// The lowest sample of the last quarter less the lowest of the first, in bytes; 0 with fewer than 4 samples. A
    /// leak lifts the floor; a load sampled while something passing is alive (a search, a clip) only lifts one sample.
    /// </summary>
    public double MemoryGrowth()
    {
        int quarter = _memory.Count / 4;
        if (quarter == 0) return 0;
        return Lowest(_memory.Count - quarter, quarter) - Lowest(0, quarter);
    }

    public double FirstQuarterLowest() => _memory.Count / 4 == 0 ? 0 : Lowest(0, _memory.Count / 4);

    public override string ToString()
    {
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"{Frames} frames, {LevelsVisited} levels visited, {Loads} level loads, {MenuVisits} menu visits, ");
        text.Append(c, $"{Moves} moves, {Undos} undos, {Pauses} pauses, {Completions} levels completed, {OutOfSteps} out of steps, ");
        text.Append(c, $"{Hints} hints opened, {Advertisements} advertisements");
        if (_memory.Count > 0)
        {
            text.Append(c, $"; managed memory at {_memory.Count} level loads: first {Kb(_memory[0])} KB, last {Kb(_memory[^1])} KB");
            if (_memory.Count >= 4)
                text.Append(c, $", first quarter's lowest {Kb(FirstQuarterLowest())} KB, last quarter's {Kb(FirstQuarterLowest() + MemoryGrowth())} KB");
        }
        return text.ToString();
    }

    private long Lowest(int from, int count)
    {
        long lowest = long.MaxValue;
        for (int i = from; i < from + count; i++) lowest = Math.Min(lowest, _memory[i]);
        return lowest;
    }

    private static string Kb(double bytes) => (bytes / 1024).ToString("0", CultureInfo.InvariantCulture);
}

/// <summary>
/// The process's resident memory and thread count, and the render textures the window holds on the GPU, sampled every
/// so many frames past a warm-up.
/// </summary>
internal sealed class ProcessFigures(int everyFrames, long warmUpFrames)
{
    private readonly List<long> _resident = [];
    private readonly List<int> _threads = [];
    private long _next = warmUpFrames;

    public int Samples => _resident.Count;

    /// <summary>The most render textures held on the GPU at a sample.</summary>
    public int MostTextures { get; private set; }

    /// <summary>The game has played up to <paramref name="frame"/>; past the warm-up, every <c>everyFrames</c> frames, a sample is taken.</summary>
    public void Played(long frame, int texturesHeld)
    {
        if (frame < _next) return;
        _next = frame + everyFrames;
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        _resident.Add(process.WorkingSet64);
        _threads.Add(process.Threads.Count);
        MostTextures = Math.Max(MostTextures, texturesHeld);
    }

    /// <summary>
    /// The least resident memory of the last third of the samples less the least of the first third, in bytes. The least
    /// of each is what the process holds between the pictures, layers and atlases that come and go: what a leak raises.
    /// </summary>
    public long ResidentGrowth() => Least(_resident, _resident.Count - Third, Third) - Least(_resident, 0, Third);

    /// <summary>
    /// The fewest threads of the last third of the samples less the fewest of the first third. The pool's workers come
    /// and go with the load (on a busy machine, and beside the other tests in this process), so the floor is what a
    /// thread that never ends would raise.
    /// </summary>
    public int ThreadGrowth() => Least(_threads, _threads.Count - Third, Third) - Least(_threads, 0, Third);

    public int FewestThreads => _threads.Count == 0 ? 0 : Least(_threads, 0, _threads.Count);

    public int MostThreads => _threads.Count == 0 ? 0 : Most(_threads);

    private int Third => Math.Max(1, _resident.Count / 3);

    private static T Least<T>(List<T> values, int from, int count) where T : System.Numerics.INumber<T>
    {
        T least = values[from];
        for (int i = from + 1; i < from + count; i++) least = T.Min(least, values[i]);
        return least;
    }

    private static int Most(List<int> values)
    {
        int most = values[0];
        foreach (int v in values) most = Math.Max(most, v);
        return most;
    }

    public override string ToString()
    {
        if (_resident.Count == 0) return "no process samples";
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"{_resident.Count} process samples: resident memory first {Mb(_resident[0])} MB, last {Mb(_resident[^1])} MB, ")
            + string.Create(c, $"least of the first third {Mb(Least(_resident, 0, Third))} MB, of the last {Mb(Least(_resident, _resident.Count - Third, Third))} MB; ")
            + string.Create(c, $"threads {FewestThreads} to {MostThreads}, {ThreadPool.ThreadCount} in the pool at the end; at most {MostTextures} render textures on the GPU");
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
}
