using System.Numerics;
using LumenIsles.Board;
using LumenIsles.Board.Model;
using LumenIsles.Cameras;
using LumenIsles.Core;
using LumenIsles.Flow;
using LumenIsles.Hints;
using LumenIsles.Levels;
using LumenIsles.Onboarding;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.Sound;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>
/// Builds a level's scene from its file (the board, its settings and its solution as hint steps) and the
/// base scene beside it (the level camera, the player input and a plain overlay).
/// </summary>
public static class LevelScene
{
    public const string ISLANDS_PARENT_NAME = "Islands";
    public const string WALLS_PARENT_NAME = "Walls";

    /// <summary>Builds the level's objects into the scene being built.</summary>
    public static void BuildLevel(LevelFile level, int number) => BuildLevel(level, LevelCatalog.FileName(number));

    /// <summary>Builds a level's objects into the scene being built; <paramref name="source"/> names the level in the log.</summary>
    public static void BuildLevel(LevelFile level, string source)
    {
        ArgumentNullException.ThrowIfNull(level);
        var board = BuildBoard(level, islandsGrowOnStart: false);
        var o = board.Root;
        o.AddComponent<LevelSettings>(s =>
        {
            s.Steps = level.Steps;
            s.StepsForBonus = level.StepsForBonus;
            s.CameraSize = level.Camera?.Size ?? 33f;
            if (level.Camera?.Position is [var x, var y, var z])
            {
                s.CustomCameraPosition = true;
                s.CameraPosition = new Vector3(x, y, z);
            }
            foreach (var cell in level.Reach) s.ReachPositions.Add(CellPosition(cell));
        });
        var objects = ModelObjects(level, board.Islands, board.Groups);
        o.AddComponent<HintSystem>(h => h.steps = SolutionSteps(level, source, objects));
        o.AddComponent<HintFromHere>(h =>
        {
            h.level = level;
            h.objects = objects;
        });
        o.AddComponent<StepsRecorder>(r => r.undoSound = LevelSounds.Undo);
    }

    /// <summary>
    /// Builds a board from a level file into the scene being built: its islands, groups and walls, the islands
    /// container, the entrance animator and the path checker. In a level the islands grow in once the hints are
    /// ready; with <paramref name="islandsGrowOnStart"/> they grow in by themselves.
    /// </summary>
    public static BuiltBoard BuildBoard(LevelFile level, bool islandsGrowOnStart)
    {
        ArgumentNullException.ThrowIfNull(level);
        var look = new LevelLook();
        var board = new GameObject("Board");
        var islandsParent = new GameObject(ISLANDS_PARENT_NAME, board.Transform);
        var wallsParent = new GameObject(WALLS_PARENT_NAME, board.Transform);

        var islands = new Dictionary<string, Island>(StringComparer.Ordinal);
        var groups = new Dictionary<string, Transform>(StringComparer.Ordinal);
        var groupOf = new Dictionary<string, LevelGroup>(StringComparer.Ordinal);
        foreach (var g in level.Groups)
            foreach (var m in g.Members) groupOf[m] = g;
        var built = new HashSet<LevelGroup>();
        // Child order follows the file; a group stands where its first member is listed.
        foreach (var def in level.Islands)
        {
            if (!groupOf.TryGetValue(def.Id, out var group))
            {
                islands[def.Id] = BuildIsland(look, def, islandsParent.Transform, CellPosition(def.Cell), def.Yaw, FloatPhase(def.Cell));
            }
            else if (built.Add(group))
            {
                groups[group.Id] = BuildGroup(look, level, group, islandsParent.Transform, islands);
            }
        }

        foreach (var wall in level.Walls) BuildWall(look, wall, wallsParent.Transform);

        var animator = board.AddComponent<IslandsAnimator>(a => a.playOnStart = islandsGrowOnStart);
        board.AddComponent<IslandsContainer>(c =>
        {
            c.IslandsParent = islandsParent.Transform;
            c.WallsParent = wallsParent.Transform;
            c.islandsAnimator = animator;
        });
        board.AddComponent<PathChecker>();
        board.AddComponent<PathPulse>();
        return new BuiltBoard(board, islands, groups);
    }

    /// <summary>What every level shares: the level camera, the player input, the guides and the level screen.</summary>
    public static void BuildBase()
    {
        // A level whose file could not be read has no board to play; its scene sends the player back to the menu.
        if (LevelSettings.Instance is null) return;
        var camera = LevelCameraRig.Build();
        HintView.Build(camera);
        new GameObject("Player Input").AddComponent<PlayerInput>();
        new GameObject("Board Focus").AddComponent<BoardFocus>();
        BoardTips.Build();
        GuideScreen.Build();
        LevelScreen.Build(camera);
    }

    /// <summary>World position of a cell: (6.5·c, 0, 6.5·r).</summary>
    public static Vector3 CellPosition(int[] cell) => BoardGrid.CellToWorld(cell[0], cell[1]);

    /// <summary>Where in its idle float an island at a cell starts: the lag grows along both axes, so a slow wave crosses the board.</summary>
    private static float FloatPhase(int[] cell) => -(cell[0] + cell[1]) * Look.FloatPhasePerCell;

    private static Transform BuildGroup(LevelLook look, LevelFile level, LevelGroup group, Transform parent, Dictionary<string, Island> islands)
    {
        var o = new GameObject("Group " + group.Id, parent);
        Vector3 pivot = CellPosition(group.Pivot);
        o.Transform.LocalPosition = pivot;
        o.Transform.LocalEulerAngles = new Vector3(0f, group.Yaw, 0f);
        // Members' cells are where they stand at the start; inside the group they sit relative to its pivot and turn.
        var toGroup = Quaternion.Inverse(o.Transform.LocalRotation);
        // The members and their base float as one.
        float phase = FloatPhase(group.Pivot);
        LevelLook.AddFloat(o, phase);
        var memberPositions = new List<Vector3>();
        var offsets = new List<RotatableIslandUpdatingDirection>();
        foreach (var id in group.Members)
        {
            var def = level.Islands.Find(i => i.Id == id)!;
            Vector3 local = Vector3.Transform(CellPosition(def.Cell) - pivot, toGroup);
            memberPositions.Add(local);
            var island = BuildIsland(look, def, o.Transform, local, def.Yaw, phase);
            islands[id] = island;
            if (group.Offsets.TryGetValue(id, out int offset) && island is RotatableIsland turning)
                offsets.Add(new RotatableIslandUpdatingDirection { Island = turning, DirectionOffsetInDegrees = offset });
        }
        look.AddGroupBase(o, memberPositions);
        o.AddComponent<ComplexIsland>(c =>
        {
            c.rotatableIsland = group.Rotatable;
            c.rotatableIslandsUpdatingDirections = offsets;
        });
        return o.Transform;
    }

    private static Island BuildIsland(LevelLook look, LevelIsland def, Transform parent, Vector3 localPosition, int yaw, float phase)
    {
        var kind = Enum.Parse<IslandTypes>(def.Kind);
        var track = def.Track is null ? MoveDirections.Default : Enum.Parse<MoveDirections>(def.Track);
        Direction input = ParseDirection(def.Input), output = ParseDirection(def.Output);

        var o = new GameObject("Island " + def.Id, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var slab = look.AddSlab(o, def.Action, track, carriesEnergy: kind != IslandTypes.Empty);
        LevelLook.AddFloat(o, phase);
        MeshRenderer? glowing = kind switch
        {
            IslandTypes.Start => look.AddStart(o, output),
            IslandTypes.Finish => look.AddFinish(o, input),
            IslandTypes.Empty => slab,
            _ => look.AddConduit(o, input, output),
        };
        o.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, -0.4f, 0f);
            c.Size = new Vector3(6.2f, 1.6f, 6.2f);
        });
        void Configure(Island island)
        {
            island.IslandType = kind;
            island.inputEnergyFlowDirection = input;
            island.outputEnergyFlowDirection = output;
            island.refusedSound = LevelSounds.Refused;
            if (kind == IslandTypes.Corner) island.cornerRenderer = glowing;
            else island.defaultRenderer = glowing;
        }
        return def.Action switch
        {
            "rotate" => o.AddComponent<RotatableIsland>(r =>
            {
                Configure(r);
                r.updatingSound = LevelSounds.Turn;
            }),
            "move" => o.AddComponent<MovableIsland>(m =>
            {
                Configure(m);
                m.IslandMoveDirections = track;
                m.updatingSound = LevelSounds.Slide;
            }),
            _ => o.AddComponent<Island>(Configure),
        };
    }

    /// <summary>A wall on the edge between two neighbouring cells: a fence and a collider tagged "Wall".</summary>
    private static void BuildWall(LevelLook look, LevelWall wall, Transform parent)
    {
        Vector3 a = CellPosition(wall.Between[0]), b = CellPosition(wall.Between[1]);
        var o = new GameObject("Wall", parent) { Tag = Island.WALL_TAG };
        o.Transform.LocalPosition = (a + b) / 2f;
        // The fence is built along Z; a wall between two rows runs along X.
        if (wall.Between[0][1] != wall.Between[1][1]) o.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        look.AddFence(o);
        o.AddComponent<BoxCollider>(c =>
        {
            c.Center = Vector3.Zero;
            c.Size = new Vector3(0.6f, 2f, 6f);
        });
    }

    /// <summary>
    /// The solution as hint steps: each move's object (the island, or its group) and its pose after the move,
    /// played on the board model. A move the model refuses ends the hint there, with the reason logged.
    /// </summary>
    private static List<Step> SolutionSteps(LevelFile level, string source, List<Transform> objects)
    {
        var model = BoardModel.FromLevel(level);
        var steps = new List<Step>(level.Solution.Count);
        for (int i = 0; i < level.Solution.Count; i++)
        {
            MoveResult result;
            bool accepted;
            try
            {
                accepted = model.TryApply(level.Solution[i], out result);
            }
            catch (BoardOverlapException e)
            {
                Engine.Current.Log.Error($"{source}: solution[{i}]: {e.Message}");
                break;
            }
            if (!accepted)
            {
                Engine.Current.Log.Error($"{source}: solution[{i}]: the board refuses this move; the hint stops before it");
                break;
            }
            steps.Add(new Step
            {
                IslandTransform = objects[result.Object],
                Rotatable = result.Rotated,
                IslandTargetCoordinates = result.TargetCoordinates,
            });
        }
        return steps;
    }

    /// <summary>The board's object for each object of the level's model, in the model's order.</summary>
    private static List<Transform> ModelObjects(LevelFile level, IReadOnlyDictionary<string, Island> islands,
        IReadOnlyDictionary<string, Transform> groups)
    {
        var model = BoardModel.FromLevel(level);
        var objects = new List<Transform>(model.ObjectCount);
        for (int o = 0; o < model.ObjectCount; o++)
        {
            string id = model.ObjectId(o);
            objects.Add(model.IsGroup(o) ? groups[id] : islands[id].Transform);
        }
        return objects;
    }

    private static Direction ParseDirection(string? name) => name is null ? Direction.DownRight : Enum.Parse<Direction>(name);
}

/// <summary>A board built from a level file: its object, which holds the board's components, and its islands and groups by id.</summary>
public sealed record BuiltBoard(GameObject Root, IReadOnlyDictionary<string, Island> Islands, IReadOnlyDictionary<string, Transform> Groups);
