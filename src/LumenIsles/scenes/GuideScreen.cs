using System.Numerics;
using LumenIsles.Flow;
using LumenIsles.Localization;
using LumenIsles.Onboarding;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>
/// The video guides of the base scene: the guide system with its video player, and on a canvas of their own
/// over the level screen a veil, for each guide a card per step (a title, the clip's picture, a text) and the
/// continue button. Every level that brings in something new has a guide.
/// </summary>
public static class GuideScreen
{
    /// <summary>Above the level screen, below the dialogs.</summary>
    public const int SORT_ORDER = 50;
    /// <summary>Pixels across (and down) of every clip and of the picture it plays into.</summary>
    public const int PICTURE_PIXELS = 360;
    /// <summary>Seconds of a step before the player may go on: long enough to watch the clip's move once.</summary>
    public const float STEP_DURATION = 2.5f;
    /// <summary>Where the clips are, under assets/: one GIF per step, named as the step.</summary>
    public const string CLIPS_FOLDER = "clips";
    public const string CONTINUE_KEY = "guide.continue";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 CardSize = new(920f, 1260f);
    private const float CARD_Y = 100f;
    /// <summary>Canvas units from the card's top to the continue button's foot, with a margin.</summary>
    private const float FIT_HEIGHT = 1520f;
    private const float PICTURE_SIZE = 720f;
    private static readonly Vector2 ContinueSize = new(560f, 150f);
    private const float CONTINUE_Y = -650f;
    /// <summary>Canvas units below its place that a card or the button rises from as it fades in.</summary>
    private const float RISE = 60f;

    /// <summary>
    /// A step of a guide, by name: its texts are "guide.NAME.title" and "guide.NAME.text", its clip
    /// assets/clips/NAME.gif (unless it has none).
    /// </summary>
    public readonly record struct StepData(string Name, bool HasClip = true);

    /// <summary>A guide: the level it is shown before and its steps in order.</summary>
    public readonly record struct GuideData(int Level, StepData[] Steps);

    /// <summary>Each mechanic's guide on the first level that uses it.</summary>
    public static readonly IReadOnlyList<GuideData> Guides =
    [
        new(4, [new("slide")]),
        new(7, [new("tracks")]),
        new(9, [new("corners")]),
        new(12, [new("empty")]),
        new(14, [new("walls")]),
        new(16, [new("groups")]),
        new(19, [new("turning"), new("room")]),
    ];

    /// <summary>The guide system with the game's guides, built into the scene being built.</summary>
    public static GuideSystem Build() => Build(Guides);

    /// <summary>The guide system with the given guides.</summary>
    public static GuideSystem Build(IReadOnlyList<GuideData> guides)
    {
        ArgumentNullException.ThrowIfNull(guides);
        var picture = new RenderTexture(PICTURE_PIXELS, PICTURE_PIXELS);
        var holder = new GameObject("Guide System");
        holder.AddComponent<VideoPlayer>(p =>
        {
            p.TargetTexture = picture;
            p.IsLooping = true;
        });
        var system = holder.AddComponent<GuideSystem>(g => g.levelNumber = static () => ScenesLoader.Instance.LastLoadedLevelNumber);

        var canvas = UiKit.Canvas("Guide Canvas", SORT_ORDER);
        var root = UiKit.Fill("Guides", canvas.Transform);
        var veil = UiKit.Fill("Background", root.Transform);
        system.background = veil.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        // The veil takes the pointer: nothing of the level is pressed through a guide.
        UiKit.Panel(veil, Palette.Dim).CornerRadius = 0f;
        // The cards and their button shrink together on a canvas lower than they need.
        var fit = UiKit.Fill("Fit", root.Transform);
        fit.AddComponent<FitsCanvas>(f => f.height = FIT_HEIGHT);
        foreach (var guide in guides) system.guides.Add(BuildGuide(fit.Transform, guide, picture));
        system.continueButton = ContinueButton(fit.Transform, system);
        system.guidesParent = root;
        return system;
    }

    private static GuideSystem.Guide BuildGuide(Transform root, GuideData data, RenderTexture picture)
    {
        var parent = UiKit.Fill("Guide " + data.Level, root);
        var steps = new GuideSystem.GuideStep[data.Steps.Length];
        for (int i = 0; i < steps.Length; i++)
        {
            var step = data.Steps[i];
            steps[i] = new GuideSystem.GuideStep
            {
                StepDuration = STEP_DURATION,
                // Each step's card takes the place of the one before.
                ClosePreviousSteps = true,
                AnimatedPanels = [Card(parent.Transform, step, picture)],
                VideoClip = step.HasClip ? VideoClip.FromGifFile(Engine.Current.Storage.AssetPath($"{CLIPS_FOLDER}/{step.Name}.gif")) : null,
            };
        }
        return new GuideSystem.Guide
        {
            TargetLevelNumber = data.Level,
            Parent = parent.AddComponent<CanvasGroup>(),
            Steps = steps,
        };
    }

    /// <summary>A step's card, switched off and waiting below its place, transparent.</summary>
    private static AnimatedPanel Card(Transform parent, StepData step, RenderTexture picture)
    {
        var card = UiKit.Element("Step " + step.Name, parent, Centre, new Vector2(0f, CARD_Y), CardSize);
        UiKit.Panel(card);
        var t = card.Transform;
        string prefix = "guide." + step.Name;
        LocalizedText.Bind(UiKit.Label(t, "", Top, new Vector2(0f, -90f), 64f, Palette.Text, 840f), prefix + ".title");
        float textTop = -190f;
        if (step.HasClip)
        {
            var view = UiKit.Element("Picture", t, Top, new Vector2(0f, -170f), new Vector2(PICTURE_SIZE, PICTURE_SIZE));
            // The clip has the panel's rounded corners.
            view.AddComponent<Image>(i =>
            {
                i.Texture = picture;
                i.CornerRadius = Palette.CornerRadius;
                i.RaycastTarget = false;
            });
            textTop = -920f;
        }
        var text = UiKit.Element("Text", t, Top, new Vector2(0f, textTop), new Vector2(820f, CardSize.Y + textTop - 40f));
        LocalizedText.Bind(UiKit.Text(text, "", 48f, Palette.Text), prefix + ".text");
        var panel = Rising(card);
        card.SetActive(false);
        return panel;
    }

    /// <summary>The continue button; a press while it is not opened (still hidden, or going) does nothing.</summary>
    private static AnimatedPanel ContinueButton(Transform root, GuideSystem system)
    {
        var holder = UiKit.Element("Continue", root, Centre, new Vector2(0f, CONTINUE_Y), ContinueSize);
        AnimatedPanel panel = null!;
        var button = UiKit.Button(holder.Transform, "Continue", Centre, Vector2.Zero, ContinueSize, () =>
        {
            if (panel.isOpened) system.NextGuideStep();
        });
        LocalizedText.Bind(UiKit.LabelOf(button), CONTINUE_KEY);
        ButtonShortcut.Add(button, Key.Enter);
        ButtonShortcut.Add(button, Key.Space);
        panel = Rising(holder);
        return panel;
    }

    /// <summary>A panel that rises into its laid-out place as it fades in and sinks back as it fades out; it starts hidden.</summary>
    private static AnimatedPanel Rising(GameObject o)
    {
        o.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        o.Transform.LocalPosition = new Vector3(0f, -RISE, 0f);
        return o.AddComponent<AnimatedPanel>(p =>
        {
            p.axis = AnimatedPanel.Axis.Y;
            p.awakeAction = AnimatedPanel.AwakeAction.NoAction;
            p.openedPosition = 0f;
            p.closedPosition = -RISE;
        });
    }
}
