using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.UI;

namespace LumenIsles.ClipTool;

/// <summary>
/// The demonstration's finger: the tutorial's pointing hand, its fingertip where the pointer is, shown once the
/// pointer is in the window; while the pointer is held the hand presses in a little and a soft ring spreads
/// under the fingertip, fading a moment after the release, so that a clip shows where a tap or a drag happened.
/// </summary>
internal sealed class PointerMark : Component
{
    /// <summary>Half as large again as the tutorial's: the clip is shown at less than half the window's size.</summary>
    private static readonly Vector2 HandSize = new(225f, 270f);
    private const float RING_SIZE = 170f;
    private const float PRESSED_SCALE = 0.9f;
    private const float FADE_IN_SECONDS = 0.08f;
    private const float FADE_OUT_SECONDS = 0.35f;

    public Canvas? canvas;
    public CanvasGroup? hand;
    public CanvasGroup? ring;
    private float _pressed;

    /// <summary>Builds the finger on a canvas above everything else of the scene being built.</summary>
    public static void Build()
    {
        var canvasObject = UiKit.Canvas("Pointer Canvas", sortOrder: 1000);
        var ringObject = UiKit.Element("Press", canvasObject.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RING_SIZE, RING_SIZE));
        var ring = ringObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        ringObject.AddComponent<Image>(i =>
        {
            i.Color = Palette.Accent.WithAlpha(0.35f);
            i.CornerRadius = RING_SIZE / 2f;
            i.Outline = Palette.Text.WithAlpha(0.9f);
            i.OutlineWidth = 7f;
            i.RaycastTarget = false;
        });
        var hand = TutorialScene.PointingHand(canvasObject.Transform, HandSize, 9f).AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        canvasObject.AddComponent<PointerMark>(m =>
        {
            m.canvas = canvasObject.GetComponent<Canvas>();
            m.hand = hand;
            m.ring = ring;
        });
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        float target = input.MouseHeld ? 1f : 0f;
        float step = Engine.Time.DeltaTime / (target > _pressed ? FADE_IN_SECONDS : FADE_OUT_SECONDS);
        _pressed = target > _pressed ? MathF.Min(target, _pressed + step) : MathF.Max(target, _pressed - step);
        ring!.Alpha = _pressed;
        var at = canvas!.ScreenToCanvas(input.MousePosition);
        bool inside = input.MousePosition.X > 0f && input.MousePosition.Y > 0f;
        hand!.Alpha = inside ? 1f : 0f;
        hand.GameObject.RectTransform.AnchoredPosition = at;
        float scale = 1f + (PRESSED_SCALE - 1f) * _pressed;
        hand.Transform.LocalScale = new Vector3(scale, scale, 1f);
        // The ring stays where the finger lifted while it fades, and spreads a little as it goes.
        if (input.MouseHeld) ring.GameObject.RectTransform.AnchoredPosition = at;
        float spread = 1.3f - 0.3f * _pressed;
        ring.Transform.LocalScale = new Vector3(spread, spread, 1f);
    }
}
