namespace LumenIsles.Levels;

/// <summary>The rules a level being made must meet: every rule of the level file but those about what its proof fills in (the solution, and the budget while it follows the optimum).</summary>
public static class DraftRules
{
    public static List<LevelError> Validate(LevelFile draft)
    {
        var errors = LevelValidator.Validate(draft);
        errors.RemoveAll(e => e.Field.StartsWith("solution", StringComparison.Ordinal) || draft.Steps == 0 && e.Field is "steps" or "stepsForBonus");
        return errors;
    }
}
