using LumenIsles.Platform;

namespace LumenIsles.Persistence;

/// <summary>How large the interface draws: a step either side of the normal size.</summary>
public enum InterfaceSize
{
    Small,
    Normal,
    Large,
}

/// <summary>
/// The look's settings: the interface size, high contrast (stronger outlines and text, no glow round the panels), and
/// whether the bonus has been explained once. They live in the stored preferences beside the comfort settings, each
/// under a key of its own, since the save file's keys are fixed.
/// </summary>
public static class Appearance
{
    public const string INTERFACE_SIZE_PREFERENCE_KEY = "InterfaceSize";
    public const string HIGH_CONTRAST_PREFERENCE_KEY = "HighContrast";
    public const string BONUS_EXPLAINED_PREFERENCE_KEY = "BonusExplained";
    /// <summary>The factor on the canvas's scale of the small and the large size; the window's shape may hold it back.</summary>
    public const float SMALL_FACTOR = 0.88f;
    public const float LARGE_FACTOR = 1.12f;

    /// <summary>The engine's notice of a switch of high contrast, for the screens on show to follow.</summary>
    public static Changes Notices
    {
        get
        {
            var engine = Engine.Current;
            var notices = engine.Get<Changes>();
            if (notices is null) engine.Publish(notices = new Changes());
            return notices;
        }
    }

    public static InterfaceSize Size =>
        Engine.Current.Storage.GetPreference(INTERFACE_SIZE_PREFERENCE_KEY,
            static v => v is nameof(InterfaceSize.Small) or nameof(InterfaceSize.Normal) or nameof(InterfaceSize.Large),
            "Small, Normal or Large") is { } size ? Enum.Parse<InterfaceSize>(size) : InterfaceSize.Normal;

    public static bool HighContrast => Flag(HIGH_CONTRAST_PREFERENCE_KEY);

    /// <summary>The bonus has been said once in a level; it is not said again.</summary>
    public static bool BonusExplained => Flag(BONUS_EXPLAINED_PREFERENCE_KEY);

    public static float Factor(InterfaceSize size) => size switch
    {
        InterfaceSize.Small => SMALL_FACTOR,
        InterfaceSize.Large => LARGE_FACTOR,
        _ => 1f,
    };

    /// <summary>Keeps the size and gives it to every canvas at once.</summary>
    public static void SetSize(InterfaceSize size)
    {
        Engine.Current.Storage.SetPreference(INTERFACE_SIZE_PREFERENCE_KEY, size.ToString());
        Apply();
    }

    /// <summary>Gives the stored interface size to the canvases; done once at the start.</summary>
    public static void Apply() => Engine.Current.Canvases.InterfaceSize = Factor(Size);

    public static InterfaceSize Next(InterfaceSize size) => (InterfaceSize)(((int)size + 1) % 3);

    public static void SetHighContrast(bool on)
    {
        SetFlag(HIGH_CONTRAST_PREFERENCE_KEY, on);
        Notices.Raise();
    }

    public static void MarkBonusExplained() => SetFlag(BONUS_EXPLAINED_PREFERENCE_KEY, true);

    private static bool Flag(string key) =>
        Engine.Current.Storage.GetPreference(key, static v => v is "True" or "False", "True or False") == bool.TrueString;

    private static void SetFlag(string key, bool on) =>
        Engine.Current.Storage.SetPreference(key, on ? bool.TrueString : bool.FalseString);

    /// <summary>One per engine, so that parallel games each hear their own switches.</summary>
    public sealed class Changes
    {
        public event Action? HighContrastChanged;

        internal void Raise() => HighContrastChanged?.Invoke();
    }
}
