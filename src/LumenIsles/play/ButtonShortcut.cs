using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Play;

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
    /// <summary>The key counts only while this holds, when set: the back key folds a toggle's column, never unfolds it.</summary>
    public Func<bool>? when;

    /// <summary>Binds a key to a button.</summary>
    public static ButtonShortcut Add(AnimatedButton button, Key key, bool withControl = false)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.GameObject.AddComponent<ButtonShortcut>(s =>
        {
            s.key = key;
            s.withControl = withControl;
        });
    }

    /// <summary>Whether a click at the button's centre would press it now.</summary>
    public static bool IsOnScreen(AnimatedButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.Interactable && button.GetComponent<Button>() is { } target && IsOnScreen(target);
    }

    /// <summary>Whether a click at the click target's centre would reach it now.</summary>
    public static bool IsOnScreen(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var go = button.GameObject;
        if (!go.ActiveInHierarchy || !button.IsInteractable) return false;
        if (Canvases.AlphaOf(button.Transform) < SHOWN_ALPHA) return false;
        var image = go.GetComponent<Image>();
        return image is not null && button.Engine.Canvases.TargetAt(CentrePixel(button.Transform)) == image;
    }

    /// <summary>
    /// Something drawn above <paramref name="canvas"/> takes the pointer at the middle of the window (a dialog, an
    /// advertisement, the transition): a key meant for what that canvas shows is the covering screen's then.
    /// </summary>
    public static bool IsCovered(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var engine = canvas.Engine;
        var top = engine.Canvases.TargetAt(engine.Screen.Size / 2f);
        return top is not null && CanvasOf(top.Transform) is { } over && over.SortOrder > canvas.SortOrder;
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        // Alt with a key is the window's own (Alt+Enter: the whole screen), never a button's.
        if (!input.KeyDown(key) || withControl && !input.ControlHeld || input.AltHeld || when is not null && !when()) return;
        // Enter and Space press the focused button, when there is one, rather than the one they stand for.
        if (key is Key.Enter or Key.Space && KeyboardFocus.Instance is { ClaimsPress: true }) return;
        var button = GetComponent<AnimatedButton>()!;
        if (IsOnScreen(button)) GetComponent<Button>()!.Click();
    }

    /// <summary>The window pixel at the centre of a UI element as it is drawn.</summary>
    internal static Vector2 CentrePixel(Transform t)
    {
        var canvas = CanvasOf(t)!;
        var rect = t.GameObject.RectTransform.CanvasRect(canvas.Rect);
        return canvas.CanvasToScreen(rect.Center);
    }

    /// <summary>The canvas a UI element is drawn on: the nearest at or above it.</summary>
    internal static Canvas? CanvasOf(Transform t)
    {
        Canvas? canvas = null;
        for (var p = t; p is not null && canvas is null; p = p.Parent) canvas = p.GameObject.GetComponent<Canvas>();
        return canvas;
    }
}
