using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.UI;

namespace LumenIsles.Screens;

/// <summary>
/// The sheet of the game's keys, over every screen: F1 or "?" shows it, and the same key, Esc (its Close
/// button's key), Close or a click beside its window takes it away. While it shows, its veil covers what lies
/// under it, so no other button or the board takes a key or a click; while something above it covers the screen
/// (an advertisement), its key does nothing. It names the pad's buttons in place of the keys while a pad was
/// used last.
/// </summary>
public sealed class ShortcutSheet : Component
{
    public const float FADE_DURATION = 0.15f;

    /// <summary>The veil and the window; switched off while the sheet is hidden.</summary>
    public CanvasGroup? sheet;
    /// <summary>The title and the keys' column for the keyboard, and the same for a gamepad; one of the two shows.</summary>
    public GameObject? keyboardColumn;
    public GameObject? padColumn;
    private bool _shown;
    private Tween? _fade;

    public static ShortcutSheet? Instance => Engine.Current.Get<ShortcutSheet>();

    public bool IsShown => _shown;

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<ShortcutSheet>() == this) Engine.Publish<ShortcutSheet>(null);
    }

    protected override void OnStart()
    {
        sheet!.Alpha = 0f;
        sheet.GameObject.SetActive(false);
        ShowColumn(false);
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        // "?" is Shift with the slash key; the slash alone counts too, as layouts differ.
        if ((input.KeyDown(Key.F1) || input.KeyDown(Key.Slash)) && !input.AltHeld && !input.ControlHeld && !IsCovered()) SetShown(!_shown);
        if (_shown && padColumn!.ActiveSelf != input.PadUsedLast) ShowColumn(input.PadUsedLast);
    }

    private void ShowColumn(bool pad)
    {
        keyboardColumn!.SetActive(!pad);
        padColumn!.SetActive(pad);
    }

    /// <summary>
    /// Something above the sheet takes the pointer over the screen (an advertisement): the key then leaves the sheet
    /// as it is, rather than show or hide it unseen underneath.
    /// </summary>
    private bool IsCovered() => ButtonShortcut.IsCovered(GetComponent<Canvas>()!);

    private void SetShown(bool shown)
    {
        if (shown == _shown) return;
        _shown = shown;
        // A fade under way gives way to the new one, so a quick show after a hide is not switched off by it.
        _fade?.Kill();
        var group = sheet!;
        group.GameObject.SetActive(true);
        _fade = group.TweenAlpha(shown ? 1f : 0f, FADE_DURATION).SetRealTime(true).OnComplete(() =>
        {
            if (!shown) group.GameObject.SetActive(false);
        });
    }
}
