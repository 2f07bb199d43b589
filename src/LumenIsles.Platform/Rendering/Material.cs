namespace LumenIsles.Platform;

/// <summary>Named colour properties ("_Color", "_EmissionColor") that the renderer reads when it draws.</summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name, Color color, Color? emission = null)
    {
        Name = name;
        _colors[ColorProperty] = color;
        if (emission is { } e) _colors[EmissionProperty] = e;
    }

    private Material(Material source)
    {
        Name = source.Name + " (instance)";
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        Pattern = source.Pattern;
    }

    public string Name { get; }

    /// <summary>How the surface is drawn beyond its colours (for example dashes that flow while lit).</summary>
    public SurfacePattern Pattern { get; set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string name) => _colors.ContainsKey(name);

    public Color GetColor(string name) =>
        _colors.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"material '{Name}' has no colour '{name}'");

    public bool TryGetColor(string name, out Color color) => _colors.TryGetValue(name, out color);

    public void SetColor(string name, Color color) => _colors[name] = color;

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
