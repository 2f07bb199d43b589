using LumenIsles.Persistence;
using LumenIsles.Platform;

namespace LumenIsles.Screens;

/// <summary>
/// The menu's settings control: a settings button that unfolds a short column of buttons (music, sounds,
/// language, animation speed, reduced motion, interface size, high contrast), each a little after the one before, sliding out from under it
/// and fading in, and folds them back. A switch takes effect at once; the buttons show each switch's state, the
/// current language and the animation speed.
/// </summary>
public sealed class MenuSettingsUI : Component
{
    public const float BUTTONS_ANIMATION_DURATION = 0.15f;
    public const float BUTTONS_ANIMATION_DELAY = 0.025f;

    /// <summary>The settings button; its height is the spacing of the unfolded buttons.</summary>
    public RectTransform? settingsButton;
    /// <summary>The buttons that unfold, in order outward from the settings button.</summary>
    public CanvasGroup[] buttons = [];
    /// <summary>1 unfolds the column upward, −1 downward (a settings button at the top of the screen).</summary>
    public float unfoldDirection = 1f;
    public AudioButton musicButton = new();
    public AudioButton soundsButton = new();
    /// <summary>The reduced motion switch's two marks.</summary>
    public AudioButton reducedMotionButton = new();
    /// <summary>One mark per animation speed, in the order of <see cref="AnimationSpeed"/>; the chosen one shows.</summary>
    public GameObject[] animationSpeedStates = [];
    /// <summary>The high contrast switch's two marks.</summary>
    public AudioButton highContrastButton = new();
    /// <summary>One mark per interface size, in the order of <see cref="InterfaceSize"/>; the chosen one shows.</summary>
    public GameObject[] interfaceSizeStates = [];
    /// <summary>Shows the name of the current language.</summary>
    public Text? languageText;
    public bool isSettingsOpened;

    private Settings? _settings;

    /// <summary>Unfolds the column, or folds it back.</summary>
    public void ChangeSettingsPanelVisibility()
    {
        bool opened = isSettingsOpened;
        float spacing = opened ? 0f : settingsButton!.SizeDelta.Y * unfoldDirection;
        for (int i = 0; i < buttons.Length; i++)
        {
            var group = buttons[i];
            var t = group.Transform;
            float delay = i * BUTTONS_ANIMATION_DELAY;
            Engine.Tweens.Float(group.GameObject, () => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y },
                    spacing * (i + 1), BUTTONS_ANIMATION_DURATION)
                .SetEase(Ease.OutCubic).SetDelay(delay);
            group.TweenAlpha(opened ? 0f : 1f, BUTTONS_ANIMATION_DURATION).SetDelay(delay);
            // Folding, the buttons stop taking the pointer at once; unfolding, they take it from the start.
            group.BlocksPointer = !opened;
        }
        isSettingsOpened = !opened;
    }

    public void OnMusicButtonPressed()
    {
        if (_settings!.isMusicEnabled) _settings.MusicDisabled();
        else _settings.MusicEnabled();
        UpdateAudioButtonIcon(musicButton, _settings.isMusicEnabled);
    }

    public void OnSoundsButtonPressed()
    {
        if (_settings!.isSoundsEnabled) _settings.SoundsDisabled();
        else _settings.SoundsEnabled();
        UpdateAudioButtonIcon(soundsButton, _settings.isSoundsEnabled);
    }

    /// <summary>Steps the animation speed: normal, fast, instant, and round again. The next move plays at it.</summary>
    public void OnAnimationSpeedButtonPressed()
    {
        Comfort.SetSpeed(Comfort.Next(Comfort.Speed));
        UpdateAnimationSpeedText();
    }

    public void OnReducedMotionButtonPressed()
    {
        Comfort.SetReducedMotion(!Comfort.ReducedMotion);
        UpdateAudioButtonIcon(reducedMotionButton, Comfort.ReducedMotion);
    }

    /// <summary>Steps the interface size: small, normal, large, and round again; every screen takes it at once.</summary>
    public void OnInterfaceSizeButtonPressed()
    {
        Appearance.SetSize(Appearance.Next(Appearance.Size));
        ShowOne(interfaceSizeStates, (int)Appearance.Size);
    }

    public void OnHighContrastButtonPressed()
    {
        Appearance.SetHighContrast(!Appearance.HighContrast);
        UpdateAudioButtonIcon(highContrastButton, Appearance.HighContrast);
    }

    public void OnLanguageButtonPressed()
    {
        _settings!.ChangeLocalizationToNextLanguage();
        UpdateLanguageText();
    }

    protected override void OnStart()
    {
        _settings = Settings.Instance;
        UpdateAudioButtonIcon(soundsButton, _settings.isSoundsEnabled);
        UpdateAudioButtonIcon(musicButton, _settings.isMusicEnabled);
        UpdateAudioButtonIcon(reducedMotionButton, Comfort.ReducedMotion);
        UpdateAnimationSpeedText();
        UpdateAudioButtonIcon(highContrastButton, Appearance.HighContrast);
        ShowOne(interfaceSizeStates, (int)Appearance.Size);
        foreach (var group in buttons)
        {
            group.Alpha = 0f;
            group.BlocksPointer = false;
        }
        UpdateLanguageText();
    }

    private static void UpdateAudioButtonIcon(AudioButton audioButton, bool enabled)
    {
        audioButton.EnabledState?.SetActive(enabled);
        audioButton.DisabledState?.SetActive(!enabled);
    }

    private void UpdateAnimationSpeedText() => ShowOne(animationSpeedStates, (int)Comfort.Speed);

    private static void ShowOne(GameObject[] marks, int shown)
    {
        for (int i = 0; i < marks.Length; i++) marks[i].SetActive(i == shown);
    }

    private void UpdateLanguageText()
    {
        var localization = _settings!.Localization;
        string name = "";
        foreach (var language in localization.Languages)
        {
            if (!string.Equals(language.LanguageCode, localization.CurrentLanguageCode, StringComparison.Ordinal)) continue;
            name = language.DisplayingName;
            break;
        }
        languageText!.Value = name;
    }

    /// <summary>How a switch's button shows its state: one of two marks, each an object of its own ("On", "Off").</summary>
    public sealed class AudioButton
    {
        /// <summary>Shown while the switch is on.</summary>
        public GameObject? EnabledState;
        /// <summary>Shown while the switch is off.</summary>
        public GameObject? DisabledState;
    }
}
