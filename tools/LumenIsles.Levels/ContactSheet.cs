using System.Diagnostics;
using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Services;

namespace LumenIsles.LevelTool;

/// <summary>
/// The look as evidence: the game in its real window, driven by input as a player drives it, photographed in
/// every scene and state worth seeing (the menu, a level idle, a move half done, a lit path, a win with its
/// star, a loss, pause, the hint open, the first start's tutorial) at a portrait and a wide size, one PNG each
/// and a contact sheet of them per size, so that a change of the look is seen at once.
/// </summary>
internal static class ContactSheet
{
    /// <summary>A board with everything on it: turns, slides, a group, walls, bare islands and a bonus.</summary>
    public const int ShownLevel = 29;
    public static readonly (int Width, int Height)[] Sizes = [(540, 960), (1920, 1080), (800, 480)];

    /// <summary>
    /// The README's pictures, taken from the shots: the screens a player meets first and a few of the look's,
    /// shrunk by a whole factor so they stay small in git. The portrait contact sheet goes beside them.
    /// </summary>
    private static readonly ReadmePicture[] ReadmePictures =
    [
        new("menu", 540, 2, "pictures/menu.png"),
        new("level", 540, 2, "pictures/level.png"),
        new("hint", 540, 2, "pictures/hint.png"),
        new("completed", 540, 2, "pictures/completed.png"),
        new("move", 540, 2, "look/move.png"),
        new("flare", 540, 2, "look/flare.png"),
        new("level", 1920, 3, "look/level-wide.png"),
    ];

    private const string ReadmeSheet = "look/contact-540x960.png";

    private const string Returning = """{"TutorialCompleted":true,"ReviewRequested":true,"CurrentLevel":30,"CompletedLevelsWithBonus":[1,2,3,5,8,13,21]}""";
    private const int ThumbnailsAcross = 5;

    private static readonly Shot[] Shots =
    [
        new("menu", Returning, 0, s => s.Seconds(2.5f)),
        new("levels", Returning, 0, s =>
        {
            s.Seconds(2f);
            Menu.Instance!.OpenLevels();
            s.Seconds(1.2f);
        }),
        new("settings", Returning, 0, s =>
        {
            s.Seconds(2f);
            Menu.Instance!.GameObject.GetComponentInChildren<MenuSettingsUI>()!.ChangeSettingsPanelVisibility();
            s.Seconds(1f);
        }),
        new("tutorial", null, 0, s => s.Seconds(2.5f)),
        new("level", Returning, ShownLevel, s => s.Seconds(1.5f)),
        new("move", Returning, ShownLevel, s =>
        {
            s.Seconds(1.5f);
            s.Play(s.Solution[0], settle: false);
            s.Seconds(0.12f);
        }),
        new("lit-path", Returning, ShownLevel, s =>
        {
            s.Seconds(1.5f);
            for (int i = 0; i + 1 < s.Solution.Count; i++) s.Play(s.Solution[i]);
        }),
        new("flare", Returning, ShownLevel, s =>
        {
            s.Seconds(1.5f);
            for (int i = 0; i + 1 < s.Solution.Count; i++) s.Play(s.Solution[i]);
            // The last move's animation, then a moment into the finish's flare and the pulse along the path.
            s.Play(s.Solution[^1], settle: false);
            s.Seconds(0.55f);
        }),
        new("completed", Returning, ShownLevel, s =>
        {
            s.Seconds(1.5f);
            foreach (var move in s.Solution) s.Play(move);
            s.Seconds(3f);
        }),
        new("not-passed", Returning, ShownLevel, s =>
        {
            s.Seconds(1.5f);
            foreach (var move in s.LosingMoves()) s.Play(move);
            s.Seconds(1.2f);
        }),
        new("pause", Returning, ShownLevel, s =>
        {
            s.Seconds(1.5f);
            s.Host.PressKey(Key.Escape);
            s.Seconds(0.8f);
        }),
        new("hint", Returning, ShownLevel, s =>
        {
            s.Seconds(1.5f);
            s.UnlockHint();
            s.Seconds(1f);
        }) { Online = true },
    ];

    /// <summary>Photographs every shot at every size into <paramref name="outputFolder"/>, and the README's pictures into <paramref name="readmeFolder"/> when given.</summary>
    public static int Run(string outputFolder, string? readmeFolder, TextWriter output)
    {
        if (!WindowHost.DisplayAvailable)
        {
            output.WriteLine("look: the contact sheet is taken in the game's window and needs a display (run it under xvfb-run -a)");
            return 2;
        }
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var catalog = LevelCatalog.Load(Path.Combine(assets, "levels"), LevelProof.SolutionProblem);
        var level = catalog.Level(ShownLevel, out string? error) ?? throw new InvalidOperationException(error);
        Directory.CreateDirectory(outputFolder);
        using var probe = new AnsweringProbe();
        try
        {
            foreach (var (width, height) in Sizes)
            {
                string folder = Path.Combine(outputFolder, $"{width}x{height}");
                Directory.CreateDirectory(folder);
                var sheet = new Sheet(width, height, Shots.Length);
                for (int i = 0; i < Shots.Length; i++)
                {
                    var shot = Shots[i];
                    string png = Path.Combine(folder, $"{i + 1:00}-{shot.Name}.png");
                    using (var session = new Session(assets, catalog, level, shot, width, height, probe.Address))
                    {
                        shot.Stage(session);
                        var frame = session.Host.RunFrameAndCapture();
                        sheet.Add(i, frame);
                        if (readmeFolder is not null) WriteReadmePictures(shot.Name, frame, readmeFolder, output);
                        session.Host.RunFrameAndSave(png);
                    }
                    output.WriteLine($"{shot.Name} at {width}x{height} -> {png}");
                }
                string sheetPath = Path.Combine(outputFolder, $"contact-{width}x{height}.png");
                sheet.Save(sheetPath);
                output.WriteLine($"contact sheet -> {sheetPath}");
                if (readmeFolder is null || $"contact-{width}x{height}.png" != Path.GetFileName(ReadmeSheet)) continue;
                string readmeSheet = Path.Combine(readmeFolder, ReadmeSheet);
                Directory.CreateDirectory(Path.GetDirectoryName(readmeSheet)!);
                sheet.Save(readmeSheet);
                output.WriteLine($"contact sheet -> {readmeSheet}");
            }
        }
        finally
        {
            WindowHost.CloseWindow();
        }
        string index = Path.Combine(outputFolder, "index.txt");
        File.WriteAllLines(index, [
            $"The contact sheets hold, left to right and top to bottom, level {ShownLevel} where a level is shown unless named:",
            .. Shots.Select((s, i) => $"{i + 1:00} {s.Name}" + (s.Level is 0 or ShownLevel ? "" : $" (level {s.Level})")),
        ]);
        output.WriteLine($"index -> {index}");
        return 0;
    }

    private static void WriteReadmePictures(string shot, WindowCapture frame, string readmeFolder, TextWriter output)
    {
        foreach (var picture in ReadmePictures)
        {
            if (picture.Shot != shot || picture.Width != frame.Width) continue;
            string path = Path.Combine(readmeFolder, picture.File);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var (rgba, width, height) = Shrink(frame, picture.Scale);
            PixelImage.WritePng(rgba, width, height, path);
            output.WriteLine($"{shot} at {frame.Width}x{frame.Height} for the README -> {path}");
        }
    }

    /// <summary>A frame box-filtered down by <paramref name="scale"/>, as opaque RGBA rows from the top.</summary>
    private static (byte[] Rgba, int Width, int Height) Shrink(WindowCapture frame, int scale)
    {
        int width = frame.Width / scale, height = frame.Height / scale;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var sum = Vector3.Zero;
                for (int sy = 0; sy < scale; sy++)
                    for (int sx = 0; sx < scale; sx++)
                    {
                        // The capture counts rows from the bottom; the picture from the top.
                        var c = frame.PixelAt(x * scale + sx, frame.Height - 1 - (y * scale + sy));
                        sum += new Vector3(c.R, c.G, c.B);
                    }
                sum /= scale * scale;
                int o = (y * width + x) * 4;
                rgba[o] = PixelImage.ToByte(sum.X);
                rgba[o + 1] = PixelImage.ToByte(sum.Y);
                rgba[o + 2] = PixelImage.ToByte(sum.Z);
                rgba[o + 3] = 255;
            }
        return (rgba, width, height);
    }

    /// <summary>A README picture: the shot, the window width it is taken at, the factor it is shrunk by, and its file under the README's folder.</summary>
    private sealed record ReadmePicture(string Shot, int Width, int Scale, string File);

    /// <summary>
    /// A state to photograph: its name, the save file the game starts with, the level opened on start, and how to
    /// get there. <see cref="Online"/> shots reach the network through a local probe, so the hint can be unlocked;
    /// the others ask no network at all.
    /// </summary>
    private sealed record Shot(string Name, string? Save, int Level, Action<Session> Stage)
    {
        public bool Online { get; init; }
    }

    /// <summary>The game in the window with a fresh data folder, driven by the tool as a player would.</summary>
    private sealed class Session : IDisposable
    {
        private const float Settle = 0.5f;
        /// <summary>How long the game's reachability probe may take to hear from the local one, in real time.</summary>
        private static readonly TimeSpan ProbePatience = TimeSpan.FromSeconds(20);
        private readonly string _data = Path.Combine(Path.GetTempPath(), "lumen-isles-look", Guid.NewGuid().ToString("N"));
        private readonly LevelFile _level;

        public Session(string assets, LevelCatalog catalog, LevelFile level, Shot shot, int width, int height, Uri probe)
        {
            _level = level;
            Engine = new Engine(new Storage(_data, assets), new SilentAudioDevice(), new Log { ToConsole = false }, seed: 1);
            // One-second advertisements, so the hint is unlocked quickly. The other shots ask no network: with the
            // check off the level offers the advertisement, as a default install with a connection does.
            Engine.Publish(shot.Online ? new ServiceSettings { ProbeAddress = probe, AdLengthSeconds = 1f } : new ServiceSettings { ProbeAddress = null });
            Host = new WindowHost(Engine, width, height) { FixedDelta = 1f / 60f, ScriptOnly = true };
            Host.SetTargetFps(0);
            if (shot.Save is not null) Engine.Storage.WriteAllText("data.sv", shot.Save);
            GameScenes.Open(Engine, catalog, shot.Level);
            if (shot.Level == 0) return;
            for (int i = 0; i < 900 && (IslandsContainer.Instance is null || ScenesTransition.Current is not null); i++) Host.RunFrame();
        }

        public Engine Engine { get; }

        public WindowHost Host { get; }

        public List<LevelMove> Solution => _level.Solution;

        public void Seconds(float seconds) => Host.Step((int)MathF.Ceiling(seconds * 60f));

        /// <summary>Taps or swipes as the move says, where the level camera shows the island, then (if <paramref name="settle"/>) waits for it to finish.</summary>
        public void Play(LevelMove move, bool settle = true)
        {
            var island = Find(move.Tap ?? move.Swipe!);
            var camera = BaseCamera.Instance!.Camera;
            Vector3 at = island.Transform.Position + new Vector3(0f, 0.4f, 0f);
            var p = camera.WorldToScreenPoint(at);
            var from = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
            if (move.Tap is not null)
            {
                Host.Tap(from);
            }
            else
            {
                var q = camera.WorldToScreenPoint(at + BoardGrid.DirectionVector(move.Direction!.Value));
                var along = Vector2.Normalize(new Vector2(q.X, q.Y) - from);
                // Just past the swipe threshold in one frame, so the drag does not end over a neighbour.
                Host.Drag(from, from + along * 36f, steps: 1);
            }
            // Off to the corner, so no button the pointer ends over shows its hover light in the picture.
            Host.Move(new Vector2(2f, 2f));
            if (settle) Seconds(Settle);
        }

        /// <summary>
        /// Unlocks the level's hint as a player does once the game has heard from the network: H for the
        /// advertisement, the advertisement to its end, Close. The hint panel then opens.
        /// </summary>
        public void UnlockHint()
        {
            var hint = BaseUI.Instance!.HintUI!;
            var clock = Stopwatch.StartNew();
            while (!hint.viewAdButton!.ActiveSelf)
            {
                if (clock.Elapsed > ProbePatience) throw new InvalidOperationException("the game never heard from the local probe, so it offers no hint");
                Host.RunFrame();
                Thread.Sleep(2);
            }
            Host.PressKey(Key.H);
            var network = (SimulatedAdNetwork)AdsManager.Instance.adNetwork!;
            for (int i = 0; i < 120 && network.CloseButton is null; i++) Host.RunFrame();
            Seconds(network.adLengthSeconds + 0.1f);
            network.CloseButton!.Click();
        }

        /// <summary>Moves the board accepts that never complete it, as many as the budget holds: a way to run out of steps.</summary>
        public List<LevelMove> LosingMoves()
        {
            var model = BoardModel.FromLevel(_level);
            var moves = new List<LevelMove>();
            while (moves.Count < _level.Steps)
            {
                LevelMove? found = null;
                for (int i = 0; i < model.IslandCount && found is null; i++)
                {
                    string id = model.IslandId(i);
                    if (model.Action(i) == IslandAction.Rotate) found = TryLosing(model, new LevelMove { Tap = id });
                    foreach (var d in Enum.GetValues<Direction>())
                        if (found is null && model.Action(i) == IslandAction.Move) found = TryLosing(model, new LevelMove { Swipe = id, Direction = d });
                }
                if (found is null) break;
                moves.Add(found);
            }
            return moves;
        }

        public void Dispose()
        {
            Host.Dispose();
            Engine.Dispose();
            if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
        }

        /// <summary>The move, played on the model, if the board takes it and is still not complete after it.</summary>
        private static LevelMove? TryLosing(BoardModel model, LevelMove move)
        {
            var before = new List<Pose>();
            for (int o = 0; o < model.ObjectCount; o++) before.Add(model.PoseOf(o));
            if (model.TryApply(move, out _) && !model.CheckPath()) return move;
            for (int o = 0; o < model.ObjectCount; o++) model.SetPose(o, before[o]);
            return null;
        }

        private static Island Find(string id)
        {
            foreach (var island in IslandsContainer.Instance!.Islands)
                if (island.GameObject.Name == "Island " + id) return island;
            throw new ArgumentException($"no island '{id}'", nameof(id));
        }
    }

    /// <summary>Thumbnails of the shots of one size in a grid, box-filtered down.</summary>
    private sealed class Sheet
    {
        private const int Gap = 8;
        private static readonly byte[] Background = [10, 13, 34];
        private readonly int _scale;
        private readonly int _tileWidth;
        private readonly int _tileHeight;
        private readonly int _across;
        private readonly int _width;
        private readonly int _height;
        private readonly byte[] _rgba;

        public Sheet(int width, int height, int count)
        {
            _scale = width >= 1000 ? 4 : 3;
            _tileWidth = width / _scale;
            _tileHeight = height / _scale;
            _across = Math.Min(count, width >= height ? 3 : ThumbnailsAcross);
            int down = (count + _across - 1) / _across;
            _width = Gap + _across * (_tileWidth + Gap);
            _height = Gap + down * (_tileHeight + Gap);
            _rgba = new byte[_width * _height * 4];
            for (int i = 0; i < _width * _height; i++)
            {
                Background.CopyTo(_rgba, i * 4);
                _rgba[i * 4 + 3] = 255;
            }
        }

        public void Add(int index, WindowCapture frame)
        {
            int left = Gap + index % _across * (_tileWidth + Gap), top = Gap + index / _across * (_tileHeight + Gap);
            var (tile, _, _) = Shrink(frame, _scale);
            for (int y = 0; y < _tileHeight; y++)
                Array.Copy(tile, y * _tileWidth * 4, _rgba, ((top + y) * _width + left) * 4, _tileWidth * 4);
        }

        public void Save(string path) => PixelImage.WritePng(_rgba, _width, _height, path);
    }
}
