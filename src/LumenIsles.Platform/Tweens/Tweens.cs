using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>Plays the engine's tweens once per frame, after the components' frame steps.</summary>
public sealed class Tweens
{
    private static readonly Predicate<Tween> Finished = static t => !t.IsActive;
    private readonly List<Tween> _playing = [];
    private readonly Engine _engine;

    internal Tweens(Engine engine) => _engine = engine;

    public int Count => _playing.Count;

    public ValueTween<float> Float(GameObject? owner, Func<float> get, Action<float> set, float target, float duration) =>
        Add(new ValueTween<float>(owner, get, set, target, duration, MathX.LerpUnclamped));

    public ValueTween<Vector2> Vector2(GameObject? owner, Func<Vector2> get, Action<Vector2> set, Vector2 target, float duration) =>
        Add(new ValueTween<Vector2>(owner, get, set, target, duration, System.Numerics.Vector2.Lerp));

    public ValueTween<Vector3> Vector3(GameObject? owner, Func<Vector3> get, Action<Vector3> set, Vector3 target, float duration) =>
        Add(new ValueTween<Vector3>(owner, get, set, target, duration, System.Numerics.Vector3.Lerp));

    /// <summary>A rotation tween that always turns the shortest way.</summary>
    public ValueTween<Quaternion> Rotation(GameObject? owner, Func<Quaternion> get, Action<Quaternion> set, Quaternion target, float duration) =>
        Add(new ValueTween<Quaternion>(owner, get, set, target, duration, Quaternion.Slerp));

    public ValueTween<Color> Color(GameObject? owner, Func<Color> get, Action<Color> set, Color target, float duration) =>
        Add(new ValueTween<Color>(owner, get, set, target, duration, Platform.Color.Lerp));

    public Sequence Sequence(GameObject? owner = null)
    {
        var s = new Sequence(owner);
        Register(s);
        return s;
    }

    /// <summary>
    /// Plays a tween made before again from its start, as if just made, with the same target and settings: a loop
    /// that plays the same animation round after round makes no new tweens. One still playing starts over.
    /// </summary>
    public void Restart(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.InSequence) throw new InvalidOperationException("a tween in a sequence plays with its sequence");
        tween.Rewind();
        // A tween killed this frame is still in the list until the frame's step.
        if (_playing.Contains(tween)) tween.CreatedFrame = _engine.Time.FrameCount;
        else Register(tween);
    }

    internal void Step()
    {
        long frame = _engine.Time.FrameCount;
        float dt = _engine.Time.DeltaTime, real = _engine.Time.UnscaledDeltaTime;
        int n = _playing.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _playing[i];
            // A tween begins in the frame after the one that made it, so that it is configured first.
            if (t.InSequence || t.CreatedFrame == frame) continue;
            t.Advance(t.UsesRealTime ? real : dt);
        }
        _playing.RemoveAll(Finished);
    }

    private T Add<T>(T tween) where T : Tween
    {
        Register(tween);
        return tween;
    }

    private void Register(Tween tween)
    {
        tween.CreatedFrame = _engine.Time.FrameCount;
        _playing.Add(tween);
    }
}

/// <summary>Tween helpers on transforms, canvas groups, rect transforms and cameras.</summary>
public static class TweenExtensions
{
    public static Tween TweenLocalPosition(this Transform t, Vector3 target, float duration) =>
        t.GameObject.Engine.Tweens.Vector3(t.GameObject, () => t.LocalPosition, v => t.LocalPosition = v, target, duration);

    public static Tween TweenLocalScale(this Transform t, Vector3 target, float duration) =>
        t.GameObject.Engine.Tweens.Vector3(t.GameObject, () => t.LocalScale, v => t.LocalScale = v, target, duration);

    /// <summary>Turns the local rotation to Euler angles <paramref name="eulerTarget"/> (degrees) the shortest way.</summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 eulerTarget, float duration) =>
        t.GameObject.Engine.Tweens.Rotation(t.GameObject, () => t.LocalRotation, q => t.LocalRotation = q,
            MathX.FromEuler(eulerTarget), duration);

    /// <summary>Fades a UI subtree.</summary>
    public static Tween TweenAlpha(this CanvasGroup g, float target, float duration) =>
        g.Engine.Tweens.Float(g.GameObject, () => g.Alpha, a => g.Alpha = a, target, duration);

    public static Tween TweenAnchoredPosition(this RectTransform t, Vector2 target, float duration) =>
        t.GameObject.Engine.Tweens.Vector2(t.GameObject, () => t.AnchoredPosition, p => t.AnchoredPosition = p, target, duration);

    /// <summary>Zooms an orthographic camera.</summary>
    public static Tween TweenOrthographicSize(this Camera c, float target, float duration) =>
        c.Engine.Tweens.Float(c.GameObject, () => c.OrthographicSize, s => c.OrthographicSize = s, target, duration);
}
