using System.Globalization;
using System.Numerics;

namespace LumenIsles.Platform;

/// <summary>How the simulated ad network answers.</summary>
public enum SimulatedAdBehaviour
{
    /// <summary>Every load fills in the next frame; a show runs its countdown and waits to be closed.</summary>
    Fill,
    /// <summary>Loads fill after <see cref="SimulatedAdNetwork.fillDelaySeconds"/> of real time.</summary>
    Slow,
    /// <summary>Every load fails: the network has no advertisement to give.</summary>
    NoFill,
    /// <summary>Loads fill, and every show fails.</summary>
    FailShow,
    /// <summary>Loads fill, and every show ends skipped shortly after it opens, as when a viewer closes it early.</summary>
    Skip,
}

/// <summary>The names of the behaviours as the command line and the settings file write them.</summary>
public static class SimulatedAdBehaviours
{
    private static readonly string[] Names = ["fill", "slow", "no-fill", "fail-show", "skip"];

    public static IReadOnlyList<string> All => Names;

    public static string NameOf(SimulatedAdBehaviour behaviour) => Names[(int)behaviour];

    public static bool TryParse(string? name, out SimulatedAdBehaviour behaviour)
    {
        int i = Array.IndexOf(Names, name);
        behaviour = i < 0 ? SimulatedAdBehaviour.Fill : (SimulatedAdBehaviour)i;
        return i >= 0;
    }
}

/// <summary>
/// The ad network of the desktop game: nothing leaves the machine. An advertisement is a full-screen overlay of
/// its own with a countdown and a button: closing it before the countdown ends is a skipped show, after it a
/// completed one. How loads and shows turn out is set by <see cref="behaviour"/>, so that every answer a real
/// network gives can be seen. Answers come in a later frame, like a network's, and its times are real time.
/// </summary>
public sealed class SimulatedAdNetwork : Component, IAdNetworkClient
{
    public const string TITLE_KEY = "ad.title";
    public const string TEXT_KEY = "ad.text";
    public const string SKIP_KEY = "ad.skip";
    public const string CLOSE_KEY = "ad.close";

    private static readonly Color BackdropTop = Color.FromHex("#FF9F43");
    private static readonly Color BackdropBottom = Color.FromHex("#C2255C");
    private static readonly Color Ink = Color.FromHex("#3A1030");

    public SimulatedAdBehaviour behaviour = SimulatedAdBehaviour.Fill;
    /// <summary>Seconds of real time a load takes with <see cref="SimulatedAdBehaviour.Slow"/>.</summary>
    public float fillDelaySeconds = 3f;
    /// <summary>Seconds of the countdown of every advertisement.</summary>
    public float adLengthSeconds = 5f;
    /// <summary>Seconds after which a show ends skipped with <see cref="SimulatedAdBehaviour.Skip"/>.</summary>
    public float skipAfterSeconds = 1f;
    /// <summary>The overlay's place among the canvases: above the game's screens and its scene transition.</summary>
    public int sortOrder = 2000;
    /// <summary>The text of one of the keys above in the player's language, or null for the English one.</summary>
    public Func<string, string?>? localize;

    private readonly List<Delivery> _deliveries = [];
    private readonly HashSet<string> _filled = new(StringComparer.Ordinal);
    private AdShow? _show;

    public bool IsInitialized { get; private set; }

    /// <summary>The advertisement on screen, or null.</summary>
    public GameObject? Overlay => _show?.Root;

    /// <summary>The overlay's Skip / Close button, or null without an advertisement on screen.</summary>
    public Button? CloseButton => _show?.Close;

    // Nothing to reach: the network is ready at once.
    public void Initialize(string gameId, bool testMode) => IsInitialized = true;

    public void Load(string placementId, IAdLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!IsInitialized)
        {
            Deliver(0f, () => listener.OnAdFailedToLoad(placementId, AdLoadError.NotInitialized, "the network is not initialized"));
            return;
        }
        switch (behaviour)
        {
            case SimulatedAdBehaviour.NoFill:
                Deliver(0f, () => listener.OnAdFailedToLoad(placementId, AdLoadError.NoFill, "no advertisement to fill"));
                break;
            default:
                Deliver(behaviour == SimulatedAdBehaviour.Slow ? fillDelaySeconds : 0f, () =>
                {
                    _filled.Add(placementId);
                    listener.OnAdLoaded(placementId);
                });
                break;
        }
    }

    public void Show(string placementId, IAdShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        AdShowError? refusal = !IsInitialized ? AdShowError.NotInitialized
            : _show is not null ? AdShowError.AlreadyShowing
            : !_filled.Remove(placementId) ? AdShowError.NotReady
            : behaviour == SimulatedAdBehaviour.FailShow ? AdShowError.Internal
            : null;
        if (refusal is { } error)
        {
            Deliver(0f, () => listener.OnShowFailure(placementId, error, "the advertisement cannot be shown (" + error + ")"));
            return;
        }
        _show = Open(placementId, listener);
        listener.OnShowStart(placementId);
    }

    protected internal override void OnUpdate()
    {
        var time = Engine.Time;
        for (int i = 0; i < _deliveries.Count; i++)
        {
            // What a request asked for this frame comes in a later one, even without a delay.
            var d = _deliveries[i];
            if (d.Frame >= time.FrameCount || d.Due > time.UnscaledTime) continue;
            _deliveries.RemoveAt(i--);
            d.Answer();
        }
        if (_show is not { } show) return;
        // The back key is the overlay's Close (Skip while the countdown runs); nothing stands above the overlay.
        if (Engine.Input.KeyDown(Key.Escape))
        {
            show.Close.Click();
            if (_show is null) return;
        }
        Tick(show, time.UnscaledTime - show.StartedAt);
    }

    protected internal override void OnDestroy()
    {
        _show?.Root.Destroy();
        _show = null;
    }

    private void Deliver(float delay, Action answer) =>
        _deliveries.Add(new Delivery(Engine.Time.UnscaledTime + delay, Engine.Time.FrameCount, answer));

    private void Tick(AdShow show, double elapsed)
    {
        if (behaviour == SimulatedAdBehaviour.Skip && elapsed >= skipAfterSeconds)
        {
            Finish(AdShowCompletionState.Skipped);
            return;
        }
        int left = (int)Math.Ceiling(Math.Max(0.0, adLengthSeconds - elapsed));
        if (left == show.SecondsShown) return;
        show.SecondsShown = left;
        show.Countdown.Value = left.ToString(CultureInfo.InvariantCulture);
        show.CountdownBadge.SetActive(left > 0);
        show.CloseLabel.Value = Localized(left > 0 ? SKIP_KEY : CLOSE_KEY);
    }

    private void Finish(AdShowCompletionState state)
    {
        var show = _show!;
        _show = null;
        show.Root.Destroy();
        show.Listener.OnShowComplete(show.Placement, state);
    }

    private AdShow Open(string placementId, IAdShowListener listener)
    {
        var root = ServiceOverlay.Screen("Advertisement", sortOrder, BackdropTop, BackdropBottom);
        var t = root.Transform;
        // Everything within 540 units of the centre, which every window's canvas shows.
        var title = ServiceOverlay.Text(t, "Title", new Vector2(0f, 430f), new Vector2(960f, 160f), 96f, Color.White);
        title.Value = Localized(TITLE_KEY);
        var offer = ServiceOverlay.Panel(t, "Offer", new Vector2(0f, 0f), new Vector2(880f, 540f), Color.White.WithAlpha(0.18f));
        var text = ServiceOverlay.Text(offer.Transform, "Text", Vector2.Zero, new Vector2(800f, 460f), 56f, Color.White);
        text.Value = Localized(TEXT_KEY);
        offer.AddComponent<Button>().Clicked += () => listener.OnShowClick(placementId);
        var badge = ServiceOverlay.Panel(t, "Countdown", new Vector2(400f, 440f), new Vector2(150f, 150f), Color.Black.WithAlpha(0.35f), takesPointer: false, round: true);
        var countdown = ServiceOverlay.Text(badge.Transform, "Seconds", Vector2.Zero, new Vector2(150f, 150f), 72f, Color.White);
        var close = ServiceOverlay.Button(t, "Close", new Vector2(0f, -440f), new Vector2(560f, 150f), Color.White, Ink, out var closeLabel);
        var show = new AdShow(placementId, listener, Engine.Time.UnscaledTime, root, countdown, badge, close, closeLabel);
        close.Clicked += () =>
        {
            if (_show == show) Finish(show.SecondsShown > 0 ? AdShowCompletionState.Skipped : AdShowCompletionState.Completed);
        };
        Tick(show, 0.0);
        return show;
    }

    private string Localized(string key) => localize?.Invoke(key) ?? key switch
    {
        TITLE_KEY => "Advertisement",
        TEXT_KEY => "This is where an advertisement would play. On the desktop no ad network is used.",
        SKIP_KEY => "Skip",
        _ => "Close",
    };

    private readonly record struct Delivery(double Due, long Frame, Action Answer);

    private sealed class AdShow(string placement, IAdShowListener listener, double startedAt, GameObject root, Text countdown,
        GameObject countdownBadge, Button close, Text closeLabel)
    {
        public string Placement { get; } = placement;
        public IAdShowListener Listener { get; } = listener;
        public double StartedAt { get; } = startedAt;
        public GameObject Root { get; } = root;
        public Text Countdown { get; } = countdown;
        public GameObject CountdownBadge { get; } = countdownBadge;
        public Button Close { get; } = close;
        public Text CloseLabel { get; } = closeLabel;
        public int SecondsShown { get; set; } = -1;
    }
}
