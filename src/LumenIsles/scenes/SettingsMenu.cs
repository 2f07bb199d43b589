using System.Numerics;
using LumenIsles.Flow;
using LumenIsles.Localization;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Screens;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>
/// The menu's settings: a settings button in the top-right corner, anchored there so it keeps its place on any
/// window shape, and below it the column it unfolds: "Music: On", "Sounds: On", "Language: English", and the comfort
/// settings "Animation: Normal" (normal, fast, instant) and "Reduced motion: Off", and the look's "Interface size:
/// Normal" (small, normal, large) and "High contrast: Off".
/// </summary>
public static class SettingsMenu
{
    /// <summary>Canvas units from the top and right edges of the canvas to the settings button.</summary>
    public const float MARGIN = 30f;
    private const float FONT_SIZE = 44f;
    /// <summary>Canvas units between a column button's edge and its texts.</summary>
    private const float PADDING = 36f;
    private static readonly Vector2 TopRight = Vector2.One;
    /// <summary>Its height spaces the column: seven rows under it fit the lowest canvas.</summary>
    private static readonly Vector2 SettingsSize = new(330f, 130f);
    /// <summary>A column button is shorter than the settings button, whose height spaces the column, so a gap shows between them.</summary>
    private static readonly Vector2 ColumnButtonSize = new(620f, 116f);

    /// <summary>Adds the settings button and its column to a menu canvas, with the <see cref="MenuSettingsUI"/> that runs them.</summary>
    public static MenuSettingsUI Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = UiKit.Element("Settings", canvas, TopRight, new Vector2(-MARGIN, -MARGIN), SettingsSize);
        var ui = root.AddComponent<MenuSettingsUI>(s => s.unfoldDirection = -1f);
        var t = root.Transform;
        // The column first, so that it slides out from under the settings button.
        var music = ColumnButton(t, "Music", "settings.music", ui.OnMusicButtonPressed, out var musicSlot);
        var sounds = ColumnButton(t, "Sounds", "settings.sounds", ui.OnSoundsButtonPressed, out var soundsSlot);
        var language = ColumnButton(t, "Language", "settings.language", ui.OnLanguageButtonPressed, out var languageSlot);
        var speed = ColumnButton(t, "Animation", "settings.animation", ui.OnAnimationSpeedButtonPressed, out var speedSlot);
        var motion = ColumnButton(t, "Reduced Motion", "settings.reduced_motion", ui.OnReducedMotionButtonPressed, out var motionSlot);
        var size = ColumnButton(t, "Interface Size", "settings.interface_size", ui.OnInterfaceSizeButtonPressed, out var sizeSlot);
        var contrast = ColumnButton(t, "High Contrast", "settings.high_contrast", ui.OnHighContrastButtonPressed, out var contrastSlot);
        var settings = UiKit.Button(t, "Settings", TopRight, Vector2.Zero, SettingsSize, ui.ChangeSettingsPanelVisibility, Icon.Settings);
        LocalizedText.Bind(UiKit.LabelOf(settings), "menu.settings");
        ButtonShortcut.Add(settings, Key.Escape).when = () => ui.isSettingsOpened;

        ui.settingsButton = settings.GameObject.RectTransform;
        ui.buttons = [musicSlot, soundsSlot, languageSlot, speedSlot, motionSlot, sizeSlot, contrastSlot];
        ui.musicButton = Switch(music);
        ui.soundsButton = Switch(sounds);
        ui.reducedMotionButton = Switch(motion);
        ui.highContrastButton = Switch(contrast);
        ui.interfaceSizeStates =
        [
            LocalizedText.Bind(Value(size, "Small", Palette.Accent), "settings.size_small").GameObject,
            LocalizedText.Bind(Value(size, "Normal", Palette.Accent), "settings.size_normal").GameObject,
            LocalizedText.Bind(Value(size, "Large", Palette.Accent), "settings.size_large").GameObject,
        ];
        // One word per speed, in the order of the speeds; the control shows the one chosen.
        ui.animationSpeedStates =
        [
            LocalizedText.Bind(Value(speed, "Normal", Palette.Accent), "settings.speed_normal").GameObject,
            LocalizedText.Bind(Value(speed, "Fast", Palette.Accent), "settings.speed_fast").GameObject,
            LocalizedText.Bind(Value(speed, "Instant", Palette.Accent), "settings.speed_instant").GameObject,
        ];
        ui.languageText = Value(language, "English", Palette.Accent);
        return ui;
    }

    /// <summary>A column button in a slot of its own, whose group the column fades; the button's label sits at its left.</summary>
    private static AnimatedButton ColumnButton(Transform parent, string label, string key, Action onClick, out CanvasGroup slot)
    {
        var slotObject = UiKit.Element(label + " Slot", parent, TopRight, Vector2.Zero, ColumnButtonSize);
        slot = slotObject.AddComponent<CanvasGroup>();
        var button = UiKit.Button(slotObject.Transform, label, TopRight, Vector2.Zero, ColumnButtonSize, onClick);
        var text = UiKit.LabelOf(button);
        Inset(text.GameObject);
        text.Align = TextAlign.Left;
        text.Color = Palette.Text;
        text.FontSize = FONT_SIZE;
        text.Wrap = false;
        LocalizedText.Bind(text, key);
        return button;
    }

    /// <summary>The two state words of a switch, on and off; the settings control shows one of them.</summary>
    private static MenuSettingsUI.AudioButton Switch(AnimatedButton button) => new()
    {
        EnabledState = LocalizedText.Bind(Value(button, "On", Palette.Accent), "settings.on").GameObject,
        DisabledState = LocalizedText.Bind(Value(button, "Off", Palette.SecondaryText), "settings.off").GameObject,
    };

    /// <summary>A text at the right of a column button.</summary>
    private static Text Value(AnimatedButton button, string value, Color color)
    {
        var o = UiKit.Fill(value, button.Transform);
        Inset(o);
        var text = UiKit.Text(o, value, FONT_SIZE, color, TextAlign.Right);
        text.Wrap = false;
        return text;
    }

    private static void Inset(GameObject o) => o.RectTransform.SizeDelta = new Vector2(-2f * PADDING, 0f);
}
