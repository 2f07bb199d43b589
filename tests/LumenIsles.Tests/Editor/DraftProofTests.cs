/*
 * Checks what the editor's proof answers for small drafts: the optimum, the number of solutions,
 * the budget it fills in, and the verdicts for drafts that fail. Most tests go through Draft and
 * Prove, which run DraftProof on the calling thread and collect its answers in order, so the last
 * entry is the final word. The progress test calls DraftProof.Run itself to choose when it stops,
 * and the last test goes through LiveProof, which answers in the background and is polled. Many
 * boards are text replacements on TwoTurns, so a change to that constant reaches them too.
 */
using LumenIsles.Editor;
using LumenIsles.Levels;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Model;

namespace LumenIsles.Tests.Editor;

/// <summary>The editor's proof on boards small enough to count by hand.</summary>
public class DraftProofTests
{
    // a and b each need one quarter turn, in either order: two different solutions of two moves.
    private const string TwoTurns = """
        {
          "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "a", "cell": [0, 1], "kind": "Default", "input": "DownLeft", "output": "UpperRight", "action": "rotate" },
            { "id": "b", "cell": [0, 2], "kind": "Default", "input": "DownLeft", "output": "UpperRight", "action": "rotate" },
            { "id": "f", "cell": [0, 3], "kind": "Finish", "input": "UpperLeft" }
          ]
        }
        """;

    private static LevelFile Draft(string json) => LevelFileReader.Deserialize("draft.json", json);

    /// <summary>
    /// Runs to the end, since the stop callback never asks to stop, and returns the answers in the
    /// order they were reported. The slack is what the proof adds to the optimum when the draft has
    /// no step budget: an optimum of 2 with slack 2 gives 4 steps.
    /// </summary>
    private static List<ProofAnswer> Prove(LevelFile draft, int slack = 2)
    {
        var answers = new List<ProofAnswer>();
        DraftProof.Run(draft, 1, slack, answers.Add, () => false);
        return answers;
    }

    /// <summary>
    /// A row is the board's name, its JSON, the optimum and the number of solutions. The second
    /// board has its steps set to 0 so that the proof works out the budget instead of keeping the 3
    /// in the text.
    /// </summary>
    public static TheoryData<string, string, int, long> Boards => new()
    {
        { "two independent turns", TwoTurns, 2, 2 },
        // The empty island may slide away three ways before the turn.
        { "a slide before a turn", LevelDepthTests.SlideBeforeTurn.Replace("\"steps\": 3", "\"steps\": 0", StringComparison.Ordinal), 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_draft_is_proven_with_its_optimum_its_solutions_and_a_budget_that_follows_the_optimum(string board, string json, int optimum, long solutions)
    {
        var draft = Draft(json);
        // Drops a solution the JSON may carry, so the proof has to find its own.
        draft.Solution = [];

        var answers = Prove(draft);

        var last = answers[^1];
        Assert.True(last.Proven, board);
        Assert.True(last.Measured);
        Assert.Equal(optimum, last.Optimum);
        Assert.Equal(solutions, last.Solutions);
        Assert.InRange(last.DeadEnds, 0.0, 1.0);
        // The proven level is one the game plays: the file's rules and the shipped levels' proof both hold.
        var level = last.Level!;
        Assert.Equal(optimum + 2, level.Steps);
        Assert.Equal(optimum, level.StepsForBonus);
        Assert.Empty(LevelValidator.Validate(level));
        Assert.Empty(LumenIsles.Board.Model.LevelProof.Prove(level).Errors);
        Assert.NotEmpty(level.Reach);
        // The optimum shows before the slower figures.
        Assert.Contains(answers, a => a.Proven && !a.Measured);
    }

    [Fact]
    public void The_authors_budget_bounds_the_search_and_the_authors_bonus_must_be_the_optimum()
    {
        // Both turns are needed, so a budget of 1 lies below the optimum of 2 and the search ends
        // with no solution.
        var short_ = Draft(TwoTurns);
        short_.Steps = 1;
        Assert.Equal(ProofVerdict.NoSolution, Prove(short_)[^1].Verdict);

        var offBonus = Draft(TwoTurns);
        offBonus.StepsForBonus = 3;
        Assert.Equal(ProofVerdict.BonusOffOptimum, Prove(offBonus)[^1].Verdict);

        // A budget set by the author is kept as it is: 7 stays 7, where an unset one would become
        // 2 + 2 = 4.
        var set = Draft(TwoTurns);
        set.Steps = 7;
        Assert.Equal(7, Prove(set)[^1].Level!.Steps);
    }

    /// <summary>
    /// The island is null when the problem belongs to the whole level. A replacement has to match
    /// TwoTurns to the character, line break and indent included; otherwise the board stays sound
    /// and its row fails.
    /// </summary>
    public static TheoryData<string, string, string?, string> Broken => new()
    {
        { "a straight island with cornered sides", TwoTurns.Replace("\"output\": \"UpperRight\", \"action\": \"rotate\" },\n    { \"id\": \"b\"", "\"output\": \"UpperLeft\", \"action\": \"rotate\" },\n    { \"id\": \"b\"", StringComparison.Ordinal), "a", "runs straight" },
        { "no finish", TwoTurns.Replace("\"Finish\"", "\"Empty\"", StringComparison.Ordinal).Replace(", \"input\": \"UpperLeft\" }", " }", StringComparison.Ordinal), null, "needs one Finish" },
        { "two starts", TwoTurns.Replace("\"kind\": \"Finish\", \"input\": \"UpperLeft\"", "\"kind\": \"Start\", \"output\": \"UpperLeft\"", StringComparison.Ordinal), "f", "exactly one Start" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_rule_is_shown_at_the_island_it_concerns(string board, string json, string? island, string problem)
    {
        // A draft that breaks the rules gets a single answer, with no progress reports before it.
        var answer = Assert.Single(Prove(Draft(json)));

        Assert.Equal(ProofVerdict.BrokenRules, answer.Verdict);
        // Searches by text because one change can break several rules: turning f into a second
        // Start also takes away the Finish.
        var error = Assert.Single(answer.Errors, e => e.Error.Problem.Contains(problem, StringComparison.Ordinal));
        Assert.True(island == error.IslandId, board);
        if (island is not null) Assert.NotNull(error.Cell);
    }

    [Fact]
    public void A_board_that_starts_complete_is_no_puzzle()
    {
        // The replaced text occurs in both a and b, so both already point from the start to the
        // finish and no move is left to make.
        var draft = Draft(TwoTurns.Replace("\"input\": \"DownLeft\", \"output\": \"UpperRight\"", "\"input\": \"UpperLeft\", \"output\": \"DownRight\"", StringComparison.Ordinal));
        Assert.Equal(ProofVerdict.StartsComplete, Prove(draft)[^1].Verdict);
    }

    [Fact]
    public void A_search_under_way_says_how_far_it_has_come_and_stops_when_its_edit_is_no_longer_the_newest()
    {
        var draft = LevelFileReader.Deserialize("level-60.json", File.ReadAllText(Path.Combine(ShippedLevels.Folder, "level-60.json")));
        draft.Solution = [];
        draft.Steps = 0;
        draft.StepsForBonus = 0;
        var answers = new List<ProofAnswer>();

        // With a slice of zero length progress is reported at short intervals, and the callback
        // asks to stop once three answers are in.
        DraftProof.Run(draft, 1, 2, answers.Add, () => answers.Count >= 3, TimeSpan.Zero);

        // Three slices' progress, growing, and then nothing: the proof gave up its stale search.
        Assert.Equal(3, answers.Count);
        Assert.All(answers, a => Assert.Equal(ProofVerdict.Working, a.Verdict));
        Assert.True(answers[0].Boards > 0 && answers[2].Boards > answers[0].Boards);
    }

    [Fact]
    public void An_answer_for_an_older_edit_is_dropped_when_a_newer_one_is_asked()
    {
        using var proof = new LiveProof();
        proof.Ask(Draft(TwoTurns), 1, 2);
        // The first answer is ready long before this; it waits untaken while the next edit comes.
        Thread.Sleep(500);
        var broken = Draft(TwoTurns);
        // Index 3 is the finish f, so the second edit breaks a rule and its verdict cannot be
        // mistaken for the first edit's.
        broken.Islands.RemoveAt(3);
        proof.Ask(broken, 2, 2);

        ProofAnswer? answer = null;
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); answer is null && clock.Elapsed < TimeSpan.FromSeconds(30);)
        {
            // The loop ends at the first answer handed over, so an answer left from version 1
            // would fail the version check below.
            if (proof.TryTake(out var taken)) answer = taken;
            else Thread.Sleep(10);
        }

        Assert.NotNull(answer);
        Assert.Equal(2, answer.Version);
        Assert.Equal(ProofVerdict.BrokenRules, answer.Verdict);
    }
}
