/*
 * Builds a small scene in code and supplies the two behaviours that answer a click in it. Build
 * places the camera, slabs, crystal and line, then hands the conduit's renderer to BuildCanvas,
 * which wires it to the button. From there two paths run apart: TurnOnClick polls the pointer and
 * turns the middle slab, while LightSwitch waits for the button's event and recolours the conduit.
 * They meet only in the conduit, a child of the turning slab.
 */
using System.Numerics;
using LumenIsles.Board.Model;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.UI;

namespace LumenIsles.Tests.Fixtures;

/// <summary>
/// A small scene that puts the engine to work for the engine's own tests: slabs on the board grid
/// under the orthographic camera, one that turns a quarter when clicked, the game's start crystal, a line, and
/// a canvas with a text and a button that lights the turning slab's conduit.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";
    public const float CellSize = BoardGrid.CellSize;
    /// <summary>
    /// BoardCentre, the turning slab's cell (1, 1) and the line's far corner (2, 2) are written for
    /// three cells a side, so a new count means changing them too.
    /// </summary>
    public const int BoardCells = 3;

    /// <summary>Where the camera looks: the middle of the board.</summary>
    public static readonly Vector3 BoardCentre = new(CellSize, 0f, CellSize);

    /// <summary>The camera's angles: tilted 60° down, turned so the grid's axes run along the screen diagonals.</summary>
    public static readonly Vector3 CameraEuler = new(60f, 225f, 0f);

    public static readonly Color SkyTop = Palette.SkyTop;
    public static readonly Color SkyBottom = Palette.SkyBottom;
    private static readonly Color SlabTop = Palette.SlabTop;
    private static readonly Color SlabSides = Palette.SlabSides;
    private static readonly Color ConduitDark = Palette.ConduitDark;
    private static readonly Color ConduitLit = Palette.ConduitLit;
    private static readonly Color Panel = Palette.Panel;
    private static readonly Color TextColor = Palette.Text;
    private static readonly Color SecondaryText = Palette.SecondaryText;

    /// <summary>
    /// The upper box spans y -1.2 to 0 and the rock -2 to -1.2, so the origin is the middle of the
    /// top face and a cell's centre serves as the slab's position. Static initialisers run in
    /// textual order: the slab colours must stay declared above.
    /// </summary>
    private static readonly Mesh Slab = new MeshBuilder()
        .AddBox(new Vector3(0f, -0.6f, 0f), new Vector3(5.2f, 1.2f, 5.2f), SlabSides, SlabTop)
        .AddBox(new Vector3(0f, -1.6f, 0f), new Vector3(4.2f, 0.8f, 4.2f), Palette.Rock)
        .Build("Slab");

    private static readonly Mesh Conduit = Mesh.Box(new Vector3(1.1f, 0.3f, 5.2f), "Conduit");

    /// <summary>Builds the scene into the scene being loaded.</summary>
    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The rotation comes first because Forward is read from it on the next line. Stepping back
        // along it keeps the board's centre in the middle of the view; under an orthographic
        // camera the distance does not change how large things look.
        camera.Transform.LocalRotation = MathX.FromEuler(CameraEuler);
        camera.Transform.LocalPosition = BoardCentre - camera.Transform.Forward * 60f;
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 24f;
            c.BackgroundColor = SkyTop;
            c.BackgroundBottomColor = SkyBottom;
            c.BackgroundStars = true;
        });

        for (int c = 0; c < BoardCells; c++)
            for (int r = 0; r < BoardCells; r++)
            {
                if (c == 1 && r == 1) continue;
                AddSlab($"Slab {c},{r}", c, r);
            }

        var turner = AddSlab("Turning slab", 1, 1);
        // The ray in TurnOnClick needs a collider to hit, and AddSlab gives none. This one matches
        // the slab's upper box, so the rock beneath does not answer clicks.
        turner.AddComponent<BoxCollider>(b =>
        {
            b.Center = new Vector3(0f, -0.6f, 0f);
            b.Size = new Vector3(5.2f, 1.2f, 5.2f);
        });
        turner.AddComponent<TurnOnClick>();
        var conduit = new GameObject("Conduit", turner.Transform);
        // Half the strip's 0.3 height, so that it lies on the slab's top instead of sinking into
        // it.
        conduit.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        var conduitRenderer = conduit.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = Conduit;
            m.SharedMaterial = new Material("Conduit", ConduitDark, Color.Black) { Pattern = SurfacePattern.FlowingDashes };
        });

        // The game's own start crystal, its glow and sparkles, on the corner slab.
        var crystal = new GameObject("Crystal");
        crystal.Transform.LocalPosition = CellCentre(0, 0);
        new LevelLook().AddCrystal(crystal);

        var path = new GameObject("Path");
        path.AddComponent<LineRenderer>(l =>
        {
            l.Width = 0.35f;
            l.Color = Palette.Ring;
            l.SetPositions([CellCentre(0, 0) + Vector3.UnitY * 0.2f, CellCentre(0, 2) + Vector3.UnitY * 0.2f, CellCentre(2, 2) + Vector3.UnitY * 0.2f]);
        });

        BuildCanvas(conduitRenderer);
    }

    /// <summary>The world centre of cell (c, r) on the board's top.</summary>
    public static Vector3 CellCentre(int c, int r) => BoardGrid.CellToWorld(c, r);

    private static GameObject AddSlab(string name, int c, int r)
    {
        var slab = new GameObject(name);
        slab.Transform.LocalPosition = CellCentre(c, r);
        slab.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = Slab;
            m.SharedMaterial = new Material("Slab", Color.White);
        });
        return slab;
    }

    private static void BuildCanvas(MeshRenderer conduit)
    {
        var canvasObject = new GameObject("Canvas", isUi: true);
        canvasObject.AddComponent<Canvas>();

        var header = UiObject("Header", canvasObject.Transform, new Vector2(0.5f, 1f), new Vector2(960f, 300f), new Vector2(0f, -80f));
        header.AddComponent<Image>(i =>
        {
            i.Color = Panel;
            i.CornerRadius = 24f;
            // TurnOnClick ignores the pointer over UI, so a panel that counted as a target would
            // block clicks on a slab behind it.
            i.RaycastTarget = false;
        });
        var title = UiObject("Title", header.Transform, new Vector2(0.5f, 1f), new Vector2(880f, 120f), new Vector2(0f, -40f));
        title.AddComponent<Text>(t =>
        {
            t.Value = "Lumen Isles";
            t.FontSize = 84f;
            t.Color = TextColor;
        });
        var hint = UiObject("Hint", header.Transform, new Vector2(0.5f, 0f), new Vector2(880f, 120f), new Vector2(0f, 30f));
        hint.AddComponent<Text>(t =>
        {
            t.Value = "Tap the middle island to turn it — «Поверни остров»";
            t.FontSize = 44f;
            t.Color = SecondaryText;
        });

        var button = UiObject("Light Button", canvasObject.Transform, new Vector2(0.5f, 0f), new Vector2(620f, 150f), new Vector2(0f, 110f));
        button.AddComponent<Image>(i =>
        {
            i.Color = ConduitLit;
            i.BottomColor = Color.FromHex("#38B9D6");
            i.CornerRadius = 24f;
        });
        var label = UiObject("Label", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(600f, 150f), Vector2.Zero);
        var labelText = label.AddComponent<Text>(t =>
        {
            t.Value = LightSwitch.LightLabel;
            t.FontSize = 56f;
            t.Color = SkyTop;
        });
        // The Button goes on before LightSwitch, whose OnCreate looks it up and subscribes only if
        // it finds one.
        button.AddComponent<Button>();
        button.AddComponent<LightSwitch>(s =>
        {
            s.conduit = conduit;
            s.label = labelText;
        });
    }

    /// <summary>A UI child anchored at one point of its parent, its pivot on that point.</summary>
    private static GameObject UiObject(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, parent, isUi: true);
        var rt = go.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        // With both anchors on one point the size delta is the full size. The header's anchor
        // (0.5, 1) and position (0, -80), for example, put its top edge 80 units below the
        // canvas's top.
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return go;
    }
}

/// <summary>
/// Turns its object a quarter turn clockwise when the pointer clicks it (pressed and released over it) through
/// the main camera.
/// </summary>
public sealed class TurnOnClick : Component
{
    public const float TURN_DURATION = 0.275f;

    /// <summary>
    /// The yaw all turns add up to, kept apart from the transform, which is part-way during a
    /// tween. Two quick clicks from 0 give 90, then 180; adding 90 to a slab caught at 40 would
    /// leave it askew at 130.
    /// </summary>
    private float _targetYaw;
    private bool _pressedOnMe;

    /// <summary>Quarter turns asked for so far.</summary>
    public int Turns { get; private set; }

    protected internal override void OnStart() => _targetYaw = Transform.LocalEulerAngles.Y;

    protected internal override void OnUpdate()
    {
        var input = Engine.Input;
        // The press is handled before the release, so that both falling in one frame still make a
        // click.
        if (input.MouseDown) _pressedOnMe = PointerIsOnMe();
        if (!input.MouseUp) return;
        bool clicked = _pressedOnMe && PointerIsOnMe();
        _pressedOnMe = false;
        if (!clicked) return;
        Turns++;
        _targetYaw += 90f;
        Transform.TweenLocalRotation(new Vector3(0f, _targetYaw, 0f), TURN_DURATION).SetEase(Ease.OutCubic);
    }

    /// <summary>
    /// The UI check comes first, so a button drawn over the slab keeps the click to itself. Without
    /// a main camera or a hit the answer is no, and the hit must be on this very object: a child's
    /// collider would not count.
    /// </summary>
    private bool PointerIsOnMe() =>
        !Engine.Canvases.PointerOverUi && Camera.Main is { } camera
        && Engine.Physics.Raycast(camera.ScreenPointToRay(Engine.Input.MousePosition), out var hit) && hit.GameObject == GameObject;
}

/// <summary>The sandbox button: lights or darkens the turning slab's conduit.</summary>
public sealed class LightSwitch : Component
{
    /// <summary>
    /// The label names what the next click will do, not the present state, so the unlit start shows
    /// this one.
    /// </summary>
    public const string LightLabel = "Light the conduit";
    public const string DimLabel = "Dim the conduit";

    private static readonly Color LitColor = Palette.ConduitLit;
    private static readonly Color LitEmission = Color.FromHex("#2FA6B8");
    private static readonly Color DarkColor = Palette.ConduitDark;

    /// <summary>
    /// This and the label are set by BuildCanvas and may be null: Toggle skips whichever is missing
    /// and still flips IsLit.
    /// </summary>
    public MeshRenderer? conduit;
    public Text? label;

    public bool IsLit { get; private set; }

    protected internal override void OnCreate()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += Toggle;
    }

    private void Toggle()
    {
        IsLit = !IsLit;
        if (conduit is not null)
        {
            var m = conduit.Material;
            m.Color = IsLit ? LitColor : DarkColor;
            // The emission must go back to black with the dark colour, or the conduit would keep
            // its glow after being dimmed.
            m.SetColor(Material.EmissionProperty, IsLit ? LitEmission : Color.Black);
        }
        if (label is not null) label.Value = IsLit ? DimLabel : LightLabel;
    }
}
