using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.ClipTool;

/// <summary>
/// A soft white fingertip where the demonstration presses: it shows while the pointer is held and fades a moment
/// after, so that a clip shows where a tap or a drag happened.
/// </summary>
internal sealed class PointerMark : Component
{
    private const float SIZE = 150f;
    private const float FADE_IN_SECONDS = 0.08f;
    private const float FADE_OUT_SECONDS = 0.35f;

    public Canvas? canvas;
    public CanvasGroup? mark;
    private float _shown;

    /// <summary>Builds the mark on a canvas above everything else of the scene being built.</summary>
    public static void Build()
    {
        var canvasObject = UiKit.Canvas("Pointer Canvas", sortOrder: 1000);
        var markObject = UiKit.Element("Fingertip", canvasObject.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SIZE, SIZE));
        var group = markObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        Disc(markObject, Color.White.WithAlpha(0.3f));
        Disc(UiKit.Element("Core", markObject.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(SIZE * 0.45f, SIZE * 0.45f)), Color.White.WithAlpha(0.85f));
        canvasObject.AddComponent<PointerMark>(m =>
        {
            m.canvas = canvasObject.GetComponent<Canvas>();
            m.mark = group;
        });
    }

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        float target = input.MouseHeld ? 1f : 0f;
        float step = Engine.Time.DeltaTime / (target > _shown ? FADE_IN_SECONDS : FADE_OUT_SECONDS);
        _shown = target > _shown ? MathF.Min(target, _shown + step) : MathF.Max(target, _shown - step);
        mark!.Alpha = _shown;
        // The mark stays where the finger lifted while it fades.
        if (input.MouseHeld) mark.GameObject.RectTransform.AnchoredPosition = canvas!.ScreenToCanvas(input.MousePosition);
    }

    private static void Disc(GameObject o, Color color) =>
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = o.RectTransform.SizeDelta.X / 2f;
            i.RaycastTarget = false;
        });
}
