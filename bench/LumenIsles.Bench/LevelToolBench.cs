namespace LumenIsles.Bench;

/// <summary>The level tool's check of every shipped level (rules, proofs, depth), timed as a whole process.</summary>
internal static class LevelToolBench
{
    public const double BudgetSeconds = 10;

    public static Figure Run()
    {
        Processes.Time("dotnet", ["build", "tools/LumenIsles.Levels", "-c", "Release"]);
        string tool = Path.Combine(Processes.RepositoryRoot, "tools", "LumenIsles.Levels", "bin", "Release", "net10.0", "LumenIsles.Levels.dll");
        var run = Processes.Time("dotnet", [tool, "check"]);
        return new Figure("level tool: check of every level", "s", run.MsToExit / 1000, null, null, Target.AtMost(BudgetSeconds),
            $"{Environment.ProcessorCount} cores");
    }
}
