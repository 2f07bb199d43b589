using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>
/// What the window draws in a game's own style, which the engine does not choose: the font files of the text face
/// and the display face, the characters its texts are written in, the stars of a starry sky and the dashes that run
/// along a lit surface. A game sets it on its engine (<see cref="Engine.Look"/>) before the window first draws;
/// <see cref="Plain"/> is what a bare engine draws.
/// </summary>
public sealed record WindowLook
{
    /// <summary>A look of the engine's own: the built-in font for both faces, printable ASCII, a modest star field, even dashes.</summary>
    public static WindowLook Plain { get; } = new();

    /// <summary>The text face's font file under the assets folder; null draws the built-in font.</summary>
    public string? TextFont { get; init; }

    /// <summary>The display face's font file (titles and numbers) under the assets folder; null draws the built-in font.</summary>
    public string? DisplayFont { get; init; }

    /// <summary>
    /// The code points the faces hold, each rasterised for every text size (one not among them draws as '?'): the
    /// letters of the game's languages and no more, as every glyph costs time whenever a new size is first drawn.
    /// </summary>
    public IReadOnlyList<int> Codepoints { get; init; } = PrintableAscii();

    public StarField Stars { get; init; } = new();

    public FlowDashes Dashes { get; init; } = new();

    private static int[] PrintableAscii()
    {
        var codepoints = new int[0x7F - 0x20];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 0x20 + i;
        return codepoints;
    }
}

/// <summary>
/// The stars a starry sky scatters: a fixed sprinkle (the same every run for a seed), each a soft disc mixed from the
/// sky towards <see cref="Light"/>, brighter and larger the brighter the star.
/// </summary>
public sealed record StarField
{
    private Vector3[]? _places;

    public int Count { get; init; } = 60;

    public int Seed { get; init; } = 1;

    public Color Light { get; init; } = Color.White;

    /// <summary>How far a star is mixed from the sky to its light: <see cref="Faintest"/> plus its brightness times <see cref="BrightnessRange"/>.</summary>
    public float Faintest { get; init; } = 0.25f;

    public float BrightnessRange { get; init; } = 0.5f;

    /// <summary>A star's radius in pixels of a 540-pixel view: <see cref="SmallestRadius"/> plus its brightness times <see cref="RadiusRange"/>.</summary>
    public float SmallestRadius { get; init; } = 1.5f;

    public float RadiusRange { get; init; } = 1.5f;

    /// <summary>Each star's place as shares of the view's width and height (x, y) and its brightness from 0 to 1 (z).</summary>
    internal Vector3[] Places => _places ??= Scatter(Count, Seed);

    private static Vector3[] Scatter(int count, int seed)
    {
        var rng = new Random(seed);
        var stars = new Vector3[count];
        for (int i = 0; i < count; i++)
            stars[i] = new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)(rng.NextDouble() * rng.NextDouble()));
        return stars;
    }
}

/// <summary>The dashes a lit flowing-dashes surface shows: one dash every <see cref="Length"/> world units, travelling <see cref="Speed"/> dashes a second.</summary>
public readonly record struct FlowDashes(float Length = 2f, float Speed = 1f)
{
    public FlowDashes() : this(2f, 1f)
    {
    }
}
