using System.Diagnostics;
using LumenIsles.Editor;
using LumenIsles.Levels;

namespace LumenIsles.Bench;

/// <summary>
/// The editor's live proof on every shipped level, as the editor asks it after an edit: the level as a draft (its
/// solution and budget left to the proof), from the ask to the answer the frame takes, once with the fewest moves
/// and once with every figure (solutions, decisions, order freedom, dead ends). A frame polls every millisecond
/// here; the game's frame polls every 16, which adds at most one frame.
/// </summary>
internal static class EditorProofBench
{
    /// <summary>An edit's answer on screen within this, on boards the size of the shipped ones.</summary>
    public const double AnswerBudgetMs = 100;

    public static IEnumerable<Figure> Run(LevelCatalog catalog)
    {
        using var proof = new LiveProof();
        int version = 0;
        // The first proof compiles the proof's code; the native build the game ships compiles nothing.
        if (catalog.Level(1, out _) is { } warm) Prove(proof, Draft(warm), ++version);
        double optimum = 0, all = 0;
        int inTime = 0, levels = 0;
        string whereOptimum = "", whereAll = "";
        for (int n = 1; n <= catalog.LevelsCount; n++)
        {
            if (catalog.Level(n, out _) is not { } level) continue;
            var (toOptimum, toAll) = Prove(proof, Draft(level), ++version);
            if (toOptimum > optimum) (optimum, whereOptimum) = (toOptimum, $"level {n}");
            levels++;
            if (toOptimum <= AnswerBudgetMs) inTime++;
            if (toAll > all) (all, whereAll) = (toAll, $"level {n}");
        }
        yield return new Figure("editor proof: edit to the fewest moves, slowest level", "ms", optimum, null, null, Target.AtMost(AnswerBudgetMs), whereOptimum);
        yield return new Figure($"editor proof: levels of {levels} with the fewest moves within {AnswerBudgetMs} ms", "levels", inTime, null, null, null);
        yield return new Figure("editor proof: edit to every figure, slowest level", "ms", all, null, null, null, whereAll);
    }

    private static LevelFile Draft(LevelFile level)
    {
        var draft = LevelFileReader.Deserialize("draft", LevelFileReader.Write(level));
        draft.Solution = [];
        draft.Reach = [];
        draft.Steps = 0;
        draft.StepsForBonus = 0;
        return draft;
    }

    private static (double ToOptimum, double ToAll) Prove(LiveProof proof, LevelFile draft, int version)
    {
        var clock = Stopwatch.StartNew();
        proof.Ask(draft, version, 2);
        double toOptimum = -1;
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (proof.TryTake(out var answer))
            {
                if (toOptimum < 0 && answer.Optimum >= 0) toOptimum = clock.Elapsed.TotalMilliseconds;
                if (answer.Measured) return (toOptimum, clock.Elapsed.TotalMilliseconds);
            }
            Thread.Sleep(1);
        }
        return (toOptimum, clock.Elapsed.TotalMilliseconds);
    }
}
