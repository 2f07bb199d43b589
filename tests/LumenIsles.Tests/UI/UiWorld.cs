using System.Numerics;
using LumenIsles.Core;
using LumenIsles.Platform;
using LumenIsles.Tests.Platform;
using LumenIsles.UI;

namespace LumenIsles.Tests.UI;

/// <summary>
/// A headless screen of 540 × 960 pixels with the time manager and a canvas (1080 × 1920 canvas units) that
/// publishes its size; frames of 1/64 s unless asked otherwise.
/// </summary>
internal static class UiWorld
{
    public const float Frame = 1f / 64f;

    public static HeadlessHost Create(Action<Transform> build, float delta = Frame) =>
        TestWorld.Create(() =>
        {
            new GameObject("Managers").AddComponent<TimeOperations>();
            var canvas = UiKit.Canvas("Canvas");
            canvas.AddComponent<CanvasSize>();
            build(canvas.Transform);
        }, delta);

    /// <summary>A world whose scene holds what <paramref name="build"/> makes on the canvas; <paramref name="made"/> is that.</summary>
    public static HeadlessHost Create<T>(out T made, Func<Transform, T> build, float delta = Frame)
    {
        T result = default!;
        var host = Create(c => result = build(c), delta);
        made = result;
        return host;
    }

    /// <summary>A 600 × 400 panel centred in <paramref name="parent"/>, moved to <paramref name="at"/>.</summary>
    public static AnimatedPanel Panel(Transform parent, Action<AnimatedPanel>? configure = null, Vector3 at = default)
    {
        var o = UiKit.Element("Panel", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 400f));
        o.Transform.LocalPosition = at;
        o.AddComponent<CanvasGroup>();
        return o.AddComponent<AnimatedPanel>(configure ?? (_ => { }));
    }

    public static float Alpha(Component c) => c.GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>The window pixel at the centre of a UI object, where a tap on it lands.</summary>
    public static Vector2 PixelOf(GameObject o)
    {
        var t = o.Transform;
        Canvas? canvas;
        while ((canvas = t.GameObject.GetComponent<Canvas>()) is null) t = t.Parent!;
        return canvas.CanvasToScreen(o.RectTransform.CanvasRect(canvas.Rect).Center);
    }
}
