using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Hints;
using LumenIsles.Levels;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Screens;
using LumenIsles.Services;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Play;
using LumenIsles.UI;

namespace LumenIsles.Tests.Soak;

/// <summary>
/// A player who does anything, in any order, at any moment, from one seed: taps and drags on islands, on
/// buttons and anywhere; moves with the keyboard; the game's keys and others; undo, pause, restart, the menu, the
/// next level; the hint, opened, stepped through and closed; waits short and long. Now and then it plays a
/// level's solution from its first board, so levels get completed and the game goes on to the next ones; in
/// the menu it opens the open level it has visited least. It closes an advertisement and the store's thank-you
/// the way a player does, with their buttons, sometimes at once and sometimes once the countdown is over.
/// </summary>
internal sealed class RandomPlayer(IScriptedHost host, Random random, LevelCatalog catalog, SoakFigures figures)
{
    /// <summary>Every key the game reads, the ones it does not act on where they are pressed included.</summary>
    private static readonly Key[] Keys =
    [
        Key.Escape, Key.Enter, Key.Space, Key.Backspace, Key.Z, Key.R, Key.M, Key.Left, Key.Right, Key.Up, Key.Down, Key.H, Key.Tab,
        Key.W, Key.A, Key.S, Key.D, Key.F1, Key.F11, Key.Slash,
    ];

    /// <summary>The keys that walk the board's focus, and with Shift slide the focused island.</summary>
    private static readonly Key[] Directions = [Key.Up, Key.Right, Key.Down, Key.Left, Key.W, Key.D, Key.S, Key.A];

    private readonly List<AnimatedButton> _found = [];
    private readonly List<AnimatedButton> _shown = [];
    private readonly List<int> _least = [];
    private Menu? _menu;
    private int _targetLevel;

    private Engine Engine => host.Engine;

    /// <summary>One action: a few frames to a few seconds of play.</summary>
    public void Act()
    {
        if (ServiceScreenButton() is { } close)
        {
            // Often enough the countdown runs out first, and the advertisement counts as watched.
            if (random.Next(4) == 0) Tap(ScreenPoints.Of(close));
            else Wait(random.Next(1, 120));
        }
        else if (Menu.Instance is { } menu)
        {
            InMenu(menu);
        }
        else if (DailyScreen.Instance is not null || EndlessScreen.Instance is not null)
        {
            // A generated puzzle is made on a worker in real time, which would make the run differ from one time to
            // the next: the soak goes back from these screens, and the window test plays their puzzles.
            PressKey(Key.Escape);
        }
        else if (BaseUI.Instance?.HintUI is { HintOpened: true } hint)
        {
            InHint(hint);
        }
        else if (PlayerInput.Instance is { isInputAllowed: true, IsGameEnded: false } input && BaseUI.Instance is { isGamePaused: false }
            && StepsRecorder.Instance is { RecordCount: > 0 } recorder)
        {
            InPlay(input, recorder);
        }
        else
        {
            Anywhere();
        }
        // Sometimes the next action comes at once, in the middle of whatever this one started.
        if (random.Next(3) > 0) Wait(random.Next(0, 20));
    }

    /// <summary>The button of an advertisement or of the store's thank-you, which cover everything while they are up.</summary>
    private Button? ServiceScreenButton() =>
        (AdsManager.Instance?.adNetwork as SimulatedAdNetwork)?.CloseButton ?? (Engine.Get<Reviews>()?.client as DesktopReviewStore)?.CloseButton;

    private void InPlay(PlayerInput input, StepsRecorder recorder)
    {
        switch (Pick(22, 22, 8, 6, 6, 4, 3, 5, 6, 6, 4))
        {
            case 0:
                Tap(Jitter(IslandPixel(RandomIsland())));
                break;
            case 1:
                var from = Jitter(IslandPixel(RandomIsland()));
                host.Drag(from, from + Offset(random.Next(20, 90)), random.Next(1, 5));
                break;
            case 2:
                Undo();
                break;
            case 3:
                Wait(random.Next(1, 90));
                break;
            case 4:
                TapButton();
                break;
            case 5:
                Tap(AnyPixel());
                break;
            case 6:
                host.Drag(AnyPixel(), AnyPixel(), random.Next(1, 8));
                break;
            case 7:
                AnyKey();
                break;
            case 8:
                if (recorder.CurrentStep == 0) PlaySolution(input);
                else Undo();
                break;
            case 9:
                KeyboardMove();
                break;
            default:
                OpenHint();
                break;
        }
    }

    /// <summary>The hint panel is open: step forward and back, close it, or press anything.</summary>
    private void InHint(HintUI hint)
    {
        switch (Pick(35, 15, 12, 15, 8, 5, 10))
        {
            case 0:
                TapOrPress(hint.nextStepButton!, Key.Right);
                break;
            case 1:
                TapOrPress(hint.previousStepButton!, Key.Left);
                break;
            case 2:
                TapOrPress(hint.closeButton!, Key.Escape);
                break;
            case 3:
                Wait(random.Next(1, 60));
                break;
            case 4:
                AnyKey();
                break;
            case 5:
                Tap(AnyPixel());
                break;
            default:
                TapButton();
                break;
        }
    }

    /// <summary>H, or the button that shows: the hint's own once it is unlocked, the advertisement's before.</summary>
    private void OpenHint()
    {
        var hint = BaseUI.Instance!.HintUI;
        if (random.Next(2) == 0 || hint is null)
        {
            PressKey(Key.H);
            return;
        }
        foreach (var button in (GameObject?[])[hint.hintButton, hint.viewAdButton])
        {
            if (button?.GetComponent<AnimatedButton>() is not { } shown || !ButtonShortcut.IsOnScreen(shown)) continue;
            Tap(ScreenPoints.Of(shown));
            return;
        }
        PressKey(Key.H);
    }

    /// <summary>A step of the focus, a slide of the focused island (Shift with a direction), or a turn of it.</summary>
    private void KeyboardMove()
    {
        var direction = Directions[random.Next(Directions.Length)];
        switch (Pick(5, 3, 2))
        {
            case 0:
                PressKey(direction);
                break;
            case 1:
                host.HoldKey(Key.LeftShift);
                PressKey(direction);
                host.ReleaseKey(Key.LeftShift);
                break;
            default:
                PressKey(random.Next(2) == 0 ? Key.Enter : Key.Space);
                break;
        }
    }

    private void TapOrPress(AnimatedButton button, Key key)
    {
        if (random.Next(2) == 0 && ButtonShortcut.IsOnScreen(button)) Tap(ScreenPoints.Of(button));
        else PressKey(key);
    }

    private void InMenu(Menu menu)
    {
        if (menu != _menu)
        {
            _menu = menu;
            _targetLevel = LeastVisitedOpenLevel();
        }
        if (random.Next(100) < 45) TowardsTargetLevel(menu);
        else Anywhere();
    }

    /// <summary>Pauses, results, dialogs, transitions, the menu: whatever a player might press there.</summary>
    private void Anywhere()
    {
        switch (Pick(40, 20, 10, 5, 25))
        {
            case 0:
                TapButton();
                break;
            case 1:
                AnyKey();
                break;
            case 2:
                Tap(AnyPixel());
                break;
            case 3:
                host.Drag(AnyPixel(), AnyPixel(), random.Next(1, 8));
                break;
            default:
                Wait(random.Next(1, 60));
                break;
        }
    }

    /// <summary>The stored solution, move after move as a player makes them, while the level stays the one it started on.</summary>
    private void PlaySolution(PlayerInput input)
    {
        var level = catalog.Level(ScenesLoader.Instance.LastLoadedLevelNumber, out _)!;
        foreach (var move in level.Solution)
        {
            for (int wait = 0; wait < 120 && input.isIslandUpdating; wait++) host.Step();
            if (PlayerInput.Instance != input || !input.isInputAllowed || input.IsGameEnded) return;
            var at = IslandPixel(LevelHarness.FindIsland(move.Tap ?? move.Swipe!));
            if (move.Tap is not null) host.Tap(at);
            else host.Drag(at, at + LevelHarness.SwipeOffset(move.Direction!.Value, 36f), steps: 1);
        }
    }

    private void Undo()
    {
        if (random.Next(2) == 0)
        {
            host.PressKey(Key.Backspace);
            host.Step();
            return;
        }
        host.HoldKey(Key.LeftControl);
        host.PressKey(Key.Z);
        host.Step();
        host.ReleaseKey(Key.LeftControl);
    }

    /// <summary>The level list's way to the target: the Levels button, the page arrows or keys, then the level's button.</summary>
    private void TowardsTargetLevel(Menu menu)
    {
        var button = menu.LevelButtons[_targetLevel - 1].button!;
        var pages = menu.levelPages!;
        int page = (_targetLevel - 1) / (pages.columns * pages.rows);
        var arrow = page > pages.Page ? pages.nextButton! : pages.previousButton!;
        if (ButtonShortcut.IsOnScreen(button))
        {
            Tap(ScreenPoints.Of(button));
        }
        else if (page != pages.Page && ButtonShortcut.IsOnScreen(arrow))
        {
            if (random.Next(2) == 0) Tap(ScreenPoints.Of(arrow));
            else PressKey(page > pages.Page ? Key.Right : Key.Left);
        }
        else if (menu.Transform.Find("Levels Button")?.GameObject.GetComponent<AnimatedButton>() is { } levels && ButtonShortcut.IsOnScreen(levels))
        {
            Tap(ScreenPoints.Of(levels));
        }
        else
        {
            Wait(random.Next(1, 20));
        }
    }

    private int LeastVisitedOpenLevel()
    {
        _least.Clear();
        int least = int.MaxValue;
        for (int level = 1; level <= Menu.LevelToPlay; level++)
        {
            int visits = figures.Visits(level);
            if (visits < least)
            {
                least = visits;
                _least.Clear();
            }
            if (visits == least) _least.Add(level);
        }
        return _least[random.Next(_least.Count)];
    }

    /// <summary>A button a player can press now, on any canvas; with none, a short wait.</summary>
    private void TapButton()
    {
        _shown.Clear();
        foreach (var canvas in Engine.Canvases.All)
        {
            _found.Clear();
            canvas.GameObject.GetComponentsInChildren(_found);
            foreach (var button in _found)
                if (ButtonShortcut.IsOnScreen(button)) _shown.Add(button);
        }
        if (_shown.Count == 0) Wait(random.Next(1, 10));
        else Tap(ScreenPoints.Of(_shown[random.Next(_shown.Count)]));
    }

    private void AnyKey()
    {
        var key = Keys[random.Next(Keys.Length)];
        if (key == Key.Z && random.Next(2) == 0) Undo();
        else PressKey(key);
    }

    private void PressKey(Key key)
    {
        host.PressKey(key);
        host.Step();
    }

    /// <summary>A press held for a moment or not at all, and its release.</summary>
    private void Tap(Vector2 pixel)
    {
        host.Press(pixel);
        host.Step(1 + (random.Next(4) == 0 ? random.Next(1, 30) : 0));
        host.Release();
        host.Step();
    }

    private void Wait(int frames) => host.Step(frames);

    private Island RandomIsland()
    {
        var islands = IslandsContainer.Instance!.Islands;
        return islands[random.Next(islands.Count)];
    }

    /// <summary>Where the level camera shows the top of the island now.</summary>
    private static Vector2 IslandPixel(Island island)
    {
        var p = BaseCamera.Instance!.Camera.WorldToScreenPoint(island.Transform.Position + new Vector3(0f, 0.4f, 0f));
        return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
    }

    private Vector2 Jitter(Vector2 pixel) => pixel + new Vector2(random.Next(-8, 9), random.Next(-8, 9));

    private Vector2 AnyPixel() => new(random.Next(Engine.Screen.Width), random.Next(Engine.Screen.Height));

    /// <summary>A screen offset of the given length in any direction.</summary>
    private Vector2 Offset(float length)
    {
        float angle = (float)(random.NextDouble() * 2 * Math.PI);
        return length * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>An index chosen with the given weights.</summary>
    private int Pick(params ReadOnlySpan<int> weights)
    {
        int total = 0;
        foreach (int w in weights) total += w;
        int roll = random.Next(total);
        for (int i = 0; i < weights.Length; i++)
        {
            roll -= weights[i];
            if (roll < 0) return i;
        }
        return weights.Length - 1;
    }
}
