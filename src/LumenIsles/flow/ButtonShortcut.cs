using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Flow;

/// <summary>
/// A key that presses the button on its object, but only while a player could press that button: it is on
/// screen, visible, interactable and not covered by anything that takes the pointer. So a key reaches no state
/// that no button reaches.
/// </summary>
public sealed class ButtonShortcut : Component
{
    /// <summary>Below this alpha a button counts as not shown yet (fading in) or no longer shown (fading out).</summary>
    public const float SHOWN_ALPHA = 0.5f;

    public Key key;
    /// <summary>The key counts only with Ctrl held.</summary>
    public bool withControl;

    /// <summary>Whether a click at the button's centre would press it now.</summary>
    public static bool IsOnScreen(AnimatedButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var go = button.GameObject;
        if (!go.ActiveInHierarchy || !button.Interactable) return false;
        if (go.GetComponent<Button>() is not { IsInteractable: true }) return false;
        if (Canvases.AlphaOf(button.Transform) < SHOWN_ALPHA) return false;
        var image = go.GetComponent<Image>();
        return image is not null && button.Engine.Canvases.TargetAt(CentrePixel(button.Transform)) == image;
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        // Alt with a key is the window's own (Alt+Enter: the whole screen), never a button's.
        if (!input.KeyDown(key) || withControl && !input.ControlHeld || input.AltHeld) return;
        var button = GetComponent<AnimatedButton>()!;
        if (IsOnScreen(button)) GetComponent<Button>()!.Click();
    }

    /// <summary>The window pixel at the centre of a UI element as it is drawn.</summary>
    private static Vector2 CentrePixel(Transform t)
    {
        Canvas? canvas = null;
        for (var p = t; p is not null && canvas is null; p = p.Parent) canvas = p.GameObject.GetComponent<Canvas>();
        var rect = t.GameObject.RectTransform.CanvasRect(canvas!.Rect);
        return canvas.CanvasToScreen(rect.Center);
    }
}
