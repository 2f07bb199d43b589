using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Onboarding;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Tests.Levels;
using LumenIsles.Tests.Play;

namespace LumenIsles.Tests.Onboarding;

/// <summary>
/// A new player in the tutorial, on either host: the game started on a fresh data folder, taps and drags at the
/// pixels where the tutorial camera shows the islands, and what the tutorial shows meanwhile.
/// </summary>
internal sealed class TutorialPlayer(IScriptedHost host)
{
    // The steps of the tutorial scene, in order.
    public const int ENERGY = 0, RING = 1, TURN_INFO = 2, TURN = 3, SLIDE_INFO = 4, SLIDE = 5, DONE = 6, COMPLETED = 7;

    public IScriptedHost Host { get; } = host;

    public Engine Engine => Host.Engine;

    public Tutorial Tutorial { get; private set; } = null!;

    public int Step => Tutorial.CurrentStepIndex;

    /// <summary>Starts the game as a player does on a first start (registering the scenes first) and runs until the tutorial's first step shows.</summary>
    public static TutorialPlayer Start(IScriptedHost host, Action<Engine>? setUp = null)
    {
        GameScenes.Register(host.Engine, ShippedLevels.Catalog);
        setUp?.Invoke(host.Engine);
        host.Engine.Scenes.LoadAsync(GameScenes.START);
        var player = new TutorialPlayer(host);
        player.RunUntil(() => Find() is { CurrentStepIndex: >= 0 } && ScenesTransition.Current is null, 600);
        player.Tutorial = Find()!;
        return player;
    }

    /// <summary>The tutorial of the scene on screen, if one is.</summary>
    public static Tutorial? Find()
    {
        foreach (var canvas in Engine.Current.Canvases.All)
            if (canvas.GetComponent<Tutorial>() is { } tutorial) return tutorial;
        return null;
    }

    public void RunUntil(Func<bool> condition, int maxFrames = 300)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Host.Step();
        Assert.True(condition(), $"not reached within {maxFrames} frames (tutorial step {Find()?.CurrentStepIndex})");
    }

    /// <summary>Runs the frames of <paramref name="seconds"/> at the hosts' 60 frames a second.</summary>
    public void Wait(float seconds) => Host.Step((int)MathF.Ceiling(seconds * 60f - 1e-3f));

    public static Island Island(string id) => LevelHarness.FindIsland(id);

    /// <summary>The pixel where the camera shows a world point.</summary>
    public static Vector2 PixelOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The pixel of an island's top, where the panels and the hand point.</summary>
    public Vector2 TopOf(Transform island) => PixelOf(island.Position + Tutorial.islandPivotOffset);

    /// <summary>Somewhere on the sky, away from the board and the panels.</summary>
    public Vector2 Sky => new(Engine.Screen.Width / 2f, Engine.Screen.Height * 0.95f);

    /// <summary>A tap, then time for what it started (a turn, a panel) to finish.</summary>
    public void Tap(Vector2 pixel)
    {
        Host.Tap(pixel);
        Wait(0.5f);
    }

    public void TapIsland(string id) => Tap(PixelOf(Island(id).Transform.Position + new Vector3(0f, 0.4f, 0f)));

    /// <summary>A drag from an island in a direction, then time for the slide to finish.</summary>
    public void Swipe(string id, Direction direction)
    {
        var from = PixelOf(Island(id).Transform.Position + new Vector3(0f, 0.4f, 0f));
        Host.Drag(from, from + LevelHarness.SwipeOffset(direction, 60f));
        Wait(0.5f);
    }

    /// <summary>Taps on through info steps up to step <paramref name="step"/>, making the tutorial's moves on the way.</summary>
    public void GoTo(int step)
    {
        while (Step < step)
        {
            if (Step == TURN) TapIsland("a");
            else if (Step == SLIDE) Swipe("m", Direction.UpperRight);
            else Tap(Sky);
        }
        Assert.Equal(step, Step);
    }

    /// <summary>The pixel an element of the canvas stands at: its local position's point, in window pixels.</summary>
    public Vector2 PixelOfCanvasPoint(Transform element)
    {
        var p = element.LocalPosition;
        return Tutorial.canvas!.CanvasToScreen(new Vector2(p.X, p.Y));
    }
}
