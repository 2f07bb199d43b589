using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>
/// The bonus star's entrance: when its banner opens, the star flies in from above, large and white-hot, and
/// settles into its place on the banner in its own gold.
/// </summary>
public class StarFlight : Component
{
    public AnimatedPanel? banner;
    /// <summary>Canvas units from its place on the banner where the flight starts.</summary>
    public Vector2 from = new(340f, 420f);
    private Image? _image;
    private Vector2 _rest;
    private Color _gold;
    private bool _wasOpened;
    private double _flightAt = double.MaxValue;

    protected override void OnStart()
    {
        _image = GetComponent<Image>();
        _rest = GameObject.RectTransform.AnchoredPosition;
        _gold = _image?.Color ?? Palette.Crystal;
    }

    protected override void OnUpdate()
    {
        bool opened = banner is { isOpened: true };
        if (opened && !_wasOpened) _flightAt = Engine.Time.UnscaledTime + Look.StarFlightDelay;
        _wasOpened = opened;
        if (_flightAt == double.MaxValue) return;
        float t = (float)((Engine.Time.UnscaledTime - _flightAt) / Look.StarFlightSeconds);
        if (t < 0f)
        {
            Transform.LocalScale = new Vector3(0f, 0f, 1f);
            return;
        }
        t = MathF.Min(t, 1f);
        float eased = Easing.Evaluate(Ease.OutCubic, t);
        // An arc: out along the start's offset, bending down into place.
        Vector2 lift = new(0f, from.Y * 0.35f * MathF.Sin(MathF.PI * t));
        GameObject.RectTransform.AnchoredPosition = _rest + from * (1f - eased) + lift;
        float scale = Look.StarFlightScale + (1f - Look.StarFlightScale) * eased;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (_image is not null) _image.Color = Color.Lerp(Color.White, _gold, eased);
    }
}
