using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>
/// The look's sizes and timings in one place (its colours are in <see cref="Palette"/>): the board's shapes in
/// world units of a cell 6.5 wide with the slab's top at height 0, the light, the islands' idle float and the
/// moments of a win. The game's scenes, the level tool's pictures and the guide clips all read them here.
/// </summary>
public static class Look
{
    /// <summary>The way the board's light travels: from up and towards the lower left of the screen, so the two sides in view differ.</summary>
    public static readonly Vector3 LightDirection = new(-0.45f, -1f, -0.15f);
    /// <summary>The menu's island has a warmer light from the other side, so its faces change as it turns.</summary>
    public static readonly Vector3 MenuLightDirection = new(0.2f, -1f, -0.5f);

    /// <summary>Half the slab's width; the rest of the cell is the gap to the next slab.</summary>
    public const float SlabHalf = 2.8f;
    public const float SlabThickness = 1.2f;
    /// <summary>How far the bevel round the slab's top reaches in (and down).</summary>
    public const float SlabBevel = 0.3f;
    /// <summary>Half the flat of the slab's top, inside the bevel: every conduit and mark stays on it.</summary>
    public const float SlabFlatHalf = SlabHalf - SlabBevel;
    /// <summary>
    /// The rock under a slab: its radius at the top, and at its waist how far down and how wide; its tip's depth.
    /// Deep enough that its tip shows under the slab's near corner at the board camera's tilt.
    /// </summary>
    public const float RockRadius = 2.7f;
    public const float RockWaistDepth = 3.4f;
    public const float RockWaistRadius = 1.7f;
    public const float RockDepth = 9f;

    public const float ConduitWidth = 0.9f;
    public const float ConduitHeight = 0.22f;
    /// <summary>How far a conduit runs from the island's centre towards a side: short of the slab's edge.</summary>
    public const float ConduitReach = 2.35f;
    /// <summary>Half the width of the socket that ends a way in and of the arrowhead that ends a way out.</summary>
    public const float SocketHalf = 0.75f;
    public const float ArrowHalf = 0.85f;

    /// <summary>The finish ring's radii and height, and the start crystal's radius.</summary>
    public const float RingInner = 0.95f;
    public const float RingOuter = 1.6f;
    public const float RingHeight = 0.5f;
    public const float CrystalRadius = 0.95f;

    /// <summary>
    /// The turn mark: an arrow round each corner, clockwise, at this radius from the centre and over these polar
    /// angles from the corner's diagonal, all clear of the conduits on the axes.
    /// </summary>
    public const float TurnMarkRadius = 2.6f;
    public const float TurnMarkWidth = 0.28f;
    public const float TurnMarkSpanDegrees = 14f;
    /// <summary>The slide marks: a pair of chevrons near each side the island slides to, this far out, this far either side of the conduit.</summary>
    public const float ChevronAlong = 2.1f;
    public const float ChevronAside = 1.6f;
    public const float ChevronLength = 0.6f;
    public const float ChevronHalfWidth = 0.42f;
    /// <summary>Marks stand this high on the slab's top.</summary>
    public const float MarkHeight = 0.06f;
    /// <summary>A track's rails: their width, their height (under the chevrons), and how far from the centre each starts, clear of a conduit across.</summary>
    public const float RailWidth = 0.34f;
    public const float RailHeight = 0.045f;
    public const float RailGap = 0.95f;
    /// <summary>A track's sleepers: where they lie along it (either way from the centre), their half-length across a rail, their width and height.</summary>
    public static readonly float[] SleeperPlaces = [-2.2f, -1.35f, 1.35f, 2.2f];
    public const float SleeperHalfLength = 0.55f;
    public const float SleeperWidth = 0.26f;
    public const float SleeperHeight = 0.025f;

    /// <summary>
    /// The hint's arrow of a moved island's way, floating this high over the slabs' tops, this thick: it starts this
    /// far past the island's centre and ends short of the next cell's, its shaft this wide and its head this long
    /// and half as wide as given.
    /// </summary>
    public const float HintArrowLift = 0.9f;
    public const float HintArrowThickness = 0.25f;
    public const float HintArrowStart = 1f;
    public const float HintArrowShort = 0.9f;
    public const float HintArrowWidth = 0.6f;
    public const float HintArrowHeadLength = 1.8f;
    public const float HintArrowHeadHalf = 1.15f;
    /// <summary>How much the arrow glows of its own colour, so that it reads on the dark and the lit slabs alike.</summary>
    public const float HintArrowGlow = 0.45f;
    /// <summary>
    /// The hint's mark of a turn, floating as high as the arrow of a slide and as wide: a curved arrow round the
    /// turned island's (or group's) centre at this radius, from this polar angle (from +X towards +Z) through this
    /// many degrees clockwise, and its head this long and half as wide as given.
    /// </summary>
    public const float HintTurnRadius = 2.2f;
    public const float HintTurnFromDegrees = 215f;
    public const float HintTurnSpanDegrees = 250f;
    public const float HintTurnHeadLength = 1.3f;
    public const float HintTurnHeadHalf = 0.85f;

    /// <summary>
    /// A group's shared base: its depth under the slabs' tops, its thickness, how far it reaches past the members'
    /// cells, and the joints' width between members.
    /// </summary>
    public const float GroupBaseTop = -0.6f;
    public const float GroupBaseReach = 0.15f;
    public const float GroupBaseThickness = 0.55f;
    public const float GroupJointWidth = 1.7f;

    /// <summary>The crystal fence of a wall: length, thickness, height over the slabs' tops, and its posts.</summary>
    public const float WallLength = 5.6f;
    public const float WallThickness = 0.45f;
    public const float WallHeight = 1.5f;
    public const float WallPost = 0.8f;
    /// <summary>
    /// The sill a fence stands on, along the cell edge, below the slabs (their sides end at <see cref="SlabThickness"/>):
    /// hidden under the islands either side, a ledge of the slabs' rock where one is missing, with a pillar of rock
    /// under each end (the cells' corners); it floats on its own, so a fence is the board's, not an island's.
    /// </summary>
    public const float SillWidth = 1.9f;
    public const float SillTop = -1.3f;
    public const float SillBeamDepth = 1.8f;
    public const float SillKeelDepth = 3.4f;

    /// <summary>The glow each island casts on the sky: its width in cells, its depth under the top, its strength.</summary>
    public const float HaloCells = 1.8f;
    public const float HaloDepth = 5f;
    public const float HaloStrength = 0.55f;
    /// <summary>The energy's light on its island's top, and the glow round the start's crystal.</summary>
    public const float PoolStrength = 0.22f;
    public const float CrystalGlowStrength = 0.45f;
    /// <summary>Seconds the island's own light takes to follow the energy.</summary>
    public const float LightFollowSeconds = 0.35f;

    /// <summary>The idle float: world units up and down, seconds for one rise and fall, and the lag between neighbouring cells.</summary>
    public const float FloatAmplitude = 0.22f;
    public const float FloatPeriod = 4.8f;
    public const float FloatPhasePerCell = 0.55f;

    /// <summary>The finish ring's flare when the energy arrives: its length, how much brighter it burns, the size its halo grows to.</summary>
    public const float FlareSeconds = 1.1f;
    public const float FlareBoost = 1.2f;
    public const float FlareHaloCells = 2.2f;
    public const int FlareSparks = 36;

    /// <summary>The pulse along a completed path: the lag from one island to the next, each island's hop, its height.</summary>
    public const float PulseStepSeconds = 0.09f;
    public const float PulseSeconds = 0.5f;
    public const float PulseLift = 0.7f;
    /// <summary>The longest the pulse takes to run from the start to the finish, however long the path.</summary>
    public const float PulseWaveSeconds = 0.8f;

    /// <summary>The bonus star's flight into the banner: from this many times its size, over this long, after the banner's slide.</summary>
    public const float StarFlightScale = 3.2f;
    public const float StarFlightSeconds = 0.65f;
    public const float StarFlightDelay = 0.25f;

    /// <summary>The share of the menu's height, from the top, where the title stands clear of stars.</summary>
    public const float MenuStarFreeTop = 0.2f;

    /// <summary>How visible what cannot be pressed is in the level list: a locked level, an arrow with no page that way.</summary>
    public const float LockedAlpha = 0.45f;

    /// <summary>The menu's island turns this many degrees a second.</summary>
    public const float MenuIslandTurnSpeed = 14f;

    /// <summary>The start crystal's sparkles: per second, their size, speed and life.</summary>
    public const float SparkleRate = 5f;
    public const float SparkleSize = 0.55f;
    public const float SparkleSpeed = 0.9f;
    public const float SparkleLifetime = 1.6f;

    /// <summary>
    /// What the window draws in the game's style: the text face (Noto Sans) and the display face of titles and numbers
    /// (Noto Sans Display Bold) with the letters of the game's languages, the night sky's ninety faint stars, and the
    /// dashes of a lit conduit, one every 1.6 units running 1.8 a second the way the energy flows.
    /// </summary>
    public static readonly WindowLook Window = new()
    {
        TextFont = "fonts/NotoSans-Regular.ttf",
        DisplayFont = "fonts/NotoSansDisplay-Bold.ttf",
        Codepoints = LanguagesCodepoints(),
        Stars = new StarField
        {
            Count = 90,
            Seed = 7,
            Light = Palette.Starlight,
            Faintest = 0.22f,
            BrightnessRange = 0.45f,
            SmallestRadius = 1.3f,
            RadiusRange = 2f,
        },
        Dashes = new FlowDashes(1.6f, 1.8f),
    };

    /// <summary>Latin-1, Œ and œ, Cyrillic and the typographic marks the game's texts use.</summary>
    private static int[] LanguagesCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++) list.Add(c);
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        list.AddRange([0x152, 0x153]);
        Range(0x400, 0x45F);
        Range(0x2010, 0x2027);
        list.AddRange([0x2030, 0x2039, 0x203A, 0x20AC, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193]);
        return [.. list];
    }
}
