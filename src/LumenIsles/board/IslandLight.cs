using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Board;

/// <summary>
/// An island's own light: the soft glow it casts on the sky beneath it and the energy's light on its top. Both
/// follow the island's energy with a short ease, and flash once when a completed path pulses through it. An
/// object with no island (the menu's) is always lit.
/// </summary>
public class IslandLight : Component
{
    public MeshRenderer? halo;
    /// <summary>The light on the top; none on a bare island.</summary>
    public MeshRenderer? pool;
    private Island? _island;
    private Material? _halo;
    private Material? _pool;
    private float _lit = -1f;
    private float _shownFlash;
    private double _flashAt = double.MaxValue;

    /// <summary>Flashes the light once, <paramref name="delay"/> seconds from now.</summary>
    public void Flash(float delay) => _flashAt = Engine.Time.Time + delay;

    protected override void OnStart()
    {
        _island = GetComponent<Island>();
        _halo = halo?.Material;
        _pool = pool?.Material;
    }

    protected override void OnUpdate()
    {
        float target = _island is null || _island.IsEnergyGoing ? 1f : 0f;
        float lit = _lit < 0f ? target : MathX.MoveTowards(_lit, target, Engine.Time.DeltaTime / Look.LightFollowSeconds);
        float flash = Pulse(Engine.Time.Time - _flashAt);
        // A settled light that is not flashing shows the colours it was given last frame: most of a board, most of the time.
        if (lit == _lit && flash == _shownFlash) return;
        _lit = lit;
        _shownFlash = flash;
        _halo?.SetColor(Material.EmissionProperty, Color.Lerp(Palette.Halo, Palette.HaloLit, _lit) * (Look.HaloStrength * (1f + flash)));
        _pool?.SetColor(Material.EmissionProperty, Palette.ConduitLit * (Look.PoolStrength * (_lit + 2f * flash)));
    }

    /// <summary>A single smooth bump over <see cref="Look.PulseSeconds"/>: 0 before and after, 1 at its middle.</summary>
    internal static float Pulse(double since) =>
        since < 0 || since >= Look.PulseSeconds ? 0f : MathF.Sin(MathF.PI * (float)(since / Look.PulseSeconds));
}
