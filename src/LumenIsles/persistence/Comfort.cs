using LumenIsles.Platform;

namespace LumenIsles.Persistence;

/// <summary>How fast the board's moves play.</summary>
public enum AnimationSpeed
{
    Normal,
    Fast,
    Instant,
}

/// <summary>
/// The comfort settings: the speed of the board's moves and reduced motion (no shake, no moving ghosts). They
/// live in the stored preferences beside the language, since the save file's keys are fixed.
/// </summary>
public static class Comfort
{
    public const string ANIMATION_SPEED_PREFERENCE_KEY = "AnimationSpeed";
    public const string REDUCED_MOTION_PREFERENCE_KEY = "ReducedMotion";
    private const float FAST_FACTOR = 0.5f;

    // Only the names themselves: Enum.Parse would also take "1", "-7" or "Normal, Fast".
    public static AnimationSpeed Speed =>
        Engine.Current.Storage.GetPreference(ANIMATION_SPEED_PREFERENCE_KEY,
            static v => v is nameof(AnimationSpeed.Normal) or nameof(AnimationSpeed.Fast) or nameof(AnimationSpeed.Instant),
            "Normal, Fast or Instant") is { } speed ? Enum.Parse<AnimationSpeed>(speed) : AnimationSpeed.Normal;

    public static bool ReducedMotion =>
        Engine.Current.Storage.GetPreference(REDUCED_MOTION_PREFERENCE_KEY, static v => v is "True" or "False", "True or False") == bool.TrueString;

    public static void SetSpeed(AnimationSpeed speed) =>
        Engine.Current.Storage.SetPreference(ANIMATION_SPEED_PREFERENCE_KEY, speed.ToString());

    public static void SetReducedMotion(bool reduced) =>
        Engine.Current.Storage.SetPreference(REDUCED_MOTION_PREFERENCE_KEY, reduced ? bool.TrueString : bool.FalseString);

    /// <summary>A move's duration at the chosen speed; instant still ends through the tween, in the next frame.</summary>
    public static float MoveDuration(float normal) => Speed switch
    {
        AnimationSpeed.Fast => normal * FAST_FACTOR,
        AnimationSpeed.Instant => 0f,
        _ => normal,
    };

    /// <summary>The next speed, for the settings button that steps through them.</summary>
    public static AnimationSpeed Next(AnimationSpeed speed) => (AnimationSpeed)(((int)speed + 1) % 3);
}
