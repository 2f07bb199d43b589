namespace LumenIsles.Platform;

/// <summary>Named colour properties ("_Color", "_EmissionColor") that the renderer reads when it draws.</summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";
    // The two colours every surface has are fields, read for every mesh of every frame; any other name goes in the table.
    private Color _color;
    private Color _emission;
    private bool _hasEmission;
    private Dictionary<string, Color>? _others;

    public Material(string name, Color color, Color? emission = null)
    {
        Name = name;
        _color = color;
        if (emission is { } e) (_emission, _hasEmission) = (e, true);
    }

    private Material(Material source)
    {
        Name = source.Name + " (instance)";
        (_color, _emission, _hasEmission) = (source._color, source._emission, source._hasEmission);
        if (source._others is not null) _others = new Dictionary<string, Color>(source._others, StringComparer.Ordinal);
        Pattern = source.Pattern;
    }

    public string Name { get; }

    /// <summary>How the surface is drawn beyond its colours (for example dashes that flow while lit).</summary>
    public SurfacePattern Pattern { get; set; }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public bool HasProperty(string name) => TryGetColor(name, out _);

    public Color GetColor(string name) =>
        TryGetColor(name, out var c) ? c : throw new KeyNotFoundException($"material '{Name}' has no colour '{name}'");

    public bool TryGetColor(string name, out Color color)
    {
        switch (name)
        {
            case ColorProperty:
                color = _color;
                return true;
            case EmissionProperty:
                color = _emission;
                return _hasEmission;
            default:
                color = default;
                return _others is not null && _others.TryGetValue(name, out color);
        }
    }

    public void SetColor(string name, Color color)
    {
        switch (name)
        {
            case ColorProperty:
                _color = color;
                break;
            case EmissionProperty:
                (_emission, _hasEmission) = (color, true);
                break;
            default:
                (_others ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = color;
                break;
        }
    }

    /// <summary>A copy that can change without touching this material.</summary>
    public Material Clone() => new(this);
}

/// <summary>Surface looks the renderer knows beyond flat colour.</summary>
public enum SurfacePattern
{
    Solid,
    /// <summary>Bright dashes travel along the mesh's +Z while the emission colour is not black.</summary>
    FlowingDashes,
    /// <summary>
    /// Light alone, added onto what lies behind: the emission colour (times the colour's alpha) fading from the
    /// middle of the mesh's X–Z footprint to its rim. Drawn after every solid surface and hidden behind them.
    /// </summary>
    Glow,
    /// <summary>
    /// A glow on what lies behind the whole scene (the sky), under every other surface: drawn straight onto the
    /// background, before everything else and in no depth order.
    /// </summary>
    GlowBehind,
}
