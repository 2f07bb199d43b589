using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Board;

/// <summary>
/// The finish ring's flare when the energy arrives: a bright bloom over the ring that swells and fades, and a
/// burst of sparks.
/// </summary>
public class FinishFlare : Component
{
    public MeshRenderer? bloom;
    public ParticleSystem? sparks;
    private Island? _island;
    private Material? _bloom;
    private bool _wasLit;
    private double _flareAt = double.MinValue;

    /// <summary>The flare is burning.</summary>
    public bool IsFlaring => Engine.Time.Time - _flareAt < Look.FlareSeconds;

    /// <summary>Flares now.</summary>
    public void Flare()
    {
        _flareAt = Engine.Time.Time;
        sparks?.Emit(Look.FlareSparks);
    }

    protected override void OnStart()
    {
        _island = GetComponent<Island>();
        _bloom = bloom?.Material;
        _wasLit = _island is { IsEnergyGoing: true };
        Show(1f);
    }

    protected override void OnUpdate()
    {
        bool lit = _island is { IsEnergyGoing: true };
        if (lit && !_wasLit) Flare();
        _wasLit = lit;
        Show((float)((Engine.Time.Time - _flareAt) / Look.FlareSeconds));
    }

    /// <summary>The bloom at <paramref name="t"/> of the way through the flare (nothing outside 0..1).</summary>
    private void Show(float t)
    {
        if (_bloom is null || bloom is null) return;
        if (t < 0f || t >= 1f)
        {
            _bloom.SetColor(Material.EmissionProperty, Color.Black);
            return;
        }
        float fade = (1f - t) * (1f - t);
        _bloom.SetColor(Material.EmissionProperty, Palette.Flare * (Look.FlareBoost * fade));
        float grow = 1f - (1f - t) * (1f - t) * (1f - t);
        bloom.Transform.LocalScale = new Vector3(0.35f + 0.65f * grow);
    }
}
