using LumenIsles.Platform;

namespace LumenIsles.Persistence;

using Localization = LumenIsles.Localization.Localization;

/// <summary>
/// The player's settings in one place: music and sounds on or off (kept in the save record, so they reach the file
/// at its next save moment) and the language. On creation it also fixes the frame rate.
/// </summary>
public sealed class Settings : Component
{
    public const int TARGET_FRAME_RATE = 60;

    /// <summary>Start the music from a new shuffle, and silence it; the scene builder sets them to the audio player's.</summary>
    public Action? startMusic;
    public Action? stopMusic;
    private SaveSystem? _saveSystem;

    public static Settings Instance => Engine.Current.Get<Settings>()!;

    /// <summary>The game's localization, taken once the save system is there.</summary>
    public Localization Localization { get; private set; } = null!;

    public bool isMusicEnabled
    {
        get => _saveSystem!.Data.isMusicEnabled;
        private set => _saveSystem!.Data.isMusicEnabled = value;
    }

    public bool isSoundsEnabled
    {
        get => _saveSystem!.Data.isSoundsEnabled;
        private set => _saveSystem!.Data.isSoundsEnabled = value;
    }

    public void ChangeLocalizationToNextLanguage() => Localization.ChangeToNextLanguage();

    /// <summary>Switches music on and starts it from a new shuffle.</summary>
    public void MusicEnabled()
    {
        isMusicEnabled = true;
        startMusic?.Invoke();
    }

    /// <summary>Switches music off and silences the track that plays.</summary>
    public void MusicDisabled()
    {
        isMusicEnabled = false;
        stopMusic?.Invoke();
    }

    public void SoundsEnabled() => isSoundsEnabled = true;

    public void SoundsDisabled() => isSoundsEnabled = false;

    protected override void OnCreate()
    {
        Engine.Publish(this);
        Engine.Screen.VSync = false;
        Engine.Screen.TargetFrameRate = TARGET_FRAME_RATE;
        Appearance.Apply();
        StartRoutine(Initialize());
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<Settings>() == this) Engine.Publish<Settings>(null);
    }

    private IEnumerator<object?> Initialize()
    {
        while (Engine.Get<SaveSystem>() is null) yield return null;
        _saveSystem = SaveSystem.Instance;
        Localization = Localization.Instance;
    }
}
