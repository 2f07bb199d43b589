using System.Text.Json;
using System.Text.Json.Serialization;

namespace LumenIsles.Levels;

/// <summary>A level as stored in assets/levels/level-NN.json: the board, its budgets and its solution.</summary>
public sealed class LevelFile
{
    public int Steps { get; set; }

    /// <summary>Steps whose exact use earns the bonus; 0 or less: no bonus.</summary>
    public int StepsForBonus { get; set; }

    public LevelCamera? Camera { get; set; }

    public List<LevelIsland> Islands { get; set; } = [];

    public List<LevelGroup> Groups { get; set; } = [];

    public List<LevelWall> Walls { get; set; } = [];

    public List<LevelMove> Solution { get; set; } = [];

    /// <summary>
    /// Every cell, [column, row], an island can stand on while the level can still be won, as the level tool's
    /// search finds them (its <c>reach</c> command writes them); the level camera frames them with the board.
    /// </summary>
    public List<int[]> Reach { get; set; } = [];
}

public sealed class LevelCamera
{
    public float Size { get; set; } = 33f;

    /// <summary>World position of the level camera, when the default framing does not suit.</summary>
    public float[]? Position { get; set; }
}

public sealed class LevelIsland
{
    public string Id { get; set; } = "";

    /// <summary>Column and row: world (6.5·c, 0, 6.5·r).</summary>
    public int[] Cell { get; set; } = [];

    /// <summary>Written even when Default, as every level file states it.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.Never)]
    public IslandTypes Kind { get; set; }

    /// <summary>Input side in the island's own frame; absent for Start and Empty.</summary>
    public Direction? Input { get; set; }

    /// <summary>Output side in the island's own frame; absent for Finish and Empty.</summary>
    public Direction? Output { get; set; }

    /// <summary>The input side as the board reads it: an absent side is DownRight.</summary>
    [JsonIgnore]
    public Direction InputSide => Input ?? Direction.DownRight;

    /// <summary>The output side as the board reads it: an absent side is DownRight.</summary>
    [JsonIgnore]
    public Direction OutputSide => Output ?? Direction.DownRight;

    /// <summary>Starting yaw in degrees, a multiple of 90.</summary>
    public int Yaw { get; set; }

    /// <summary>"rotate", "move", or absent for an island the player cannot act on.</summary>
    public string? Action { get; set; }

    /// <summary>For "move"; absent: the Default track, which allows every direction.</summary>
    public MoveDirections? Track { get; set; }

    /// <summary>The track as the board reads it.</summary>
    [JsonIgnore]
    public MoveDirections TrackOrDefault => Track ?? MoveDirections.Default;
}

public sealed class LevelGroup
{
    public string Id { get; set; } = "";

    /// <summary>The cell the group turns about; its object stands there.</summary>
    public int[] Pivot { get; set; } = [];

    public List<string> Members { get; set; } = [];

    /// <summary>A group that turns: its members' direction offsets apply.</summary>
    public bool Rotatable { get; set; }

    /// <summary>Starting yaw of the group object in degrees.</summary>
    public int Yaw { get; set; }

    /// <summary>Per-member offsets in degrees added to the group's test direction when it turns.</summary>
    public Dictionary<string, int> Offsets { get; set; } = [];
}

public sealed class LevelWall
{
    /// <summary>The two neighbouring cells the wall stands between.</summary>
    public int[][] Between { get; set; } = [];
}

/// <summary>One move of a solution: a tap on an island or a swipe of one in a direction.</summary>
public sealed class LevelMove
{
    public string? Tap { get; set; }

    public string? Swipe { get; set; }

    public Direction? Direction { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    RespectNullableAnnotations = true,
    AllowTrailingCommas = true,
    Converters = [typeof(LevelNameConverter<IslandTypes>), typeof(LevelNameConverter<Direction>), typeof(LevelNameConverter<MoveDirections>)])]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelFileJson : JsonSerializerContext;

/// <summary>
/// A kind, side or track as the file names it: exactly one of the enum's names (no number, no other case, no
/// list of names), else the field is refused with its value and what it should have been.
/// </summary>
internal sealed class LevelNameConverter<T> : JsonConverter<T>
    where T : struct, Enum
{
    private static readonly T[] Values = Enum.GetValues<T>();
    private static readonly string[] Names = Array.ConvertAll(Values, v => v.ToString());

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        string? name = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        int at = name is null ? -1 : Array.IndexOf(Names, name);
        if (at < 0) throw new UnknownLevelName(name is null ? reader.TokenType.ToString() : LevelValidator.Shorten(name), Problem);
        return Values[at];
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStringValue(value.ToString());
    }

    private static string Problem =>
        typeof(T) == typeof(IslandTypes) ? "unknown island kind"
        : typeof(T) == typeof(MoveDirections) ? "unknown track"
        : "unknown direction";
}

/// <summary>A name the level file does not know, with the value as the file gives it.</summary>
internal sealed class UnknownLevelName(string value, string problem) : JsonException(problem)
{
    public string Value { get; } = value;

    public string Problem { get; } = problem;
}

/// <summary>A level file that cannot be played, with the file, the field and the value at fault.</summary>
public sealed class LevelFileException(string file, string field, string value, string problem)
    : Exception($"{file}: {field} = {value}: {problem}")
{
    public string File { get; } = file;

    public string Field { get; } = field;

    public string Value { get; } = value;

    public string Problem { get; } = problem;

    public LevelError Error => new(Field, Value, Problem);
}

public static class LevelFileReader
{
    /// <summary>Reads, parses and checks a level file; anything wrong gives one <see cref="LevelFileException"/> naming the file.</summary>
    public static LevelFile ReadFile(string path) => Parse(Path.GetFileName(path), ReadText(path));

    /// <summary>
    /// A level file's text, refused unread when it is no regular file (a pipe would block the read) or longer than
    /// <see cref="LevelLimits.FileBytes"/>; a file that cannot be opened throws as the OS says.
    /// </summary>
    public static string ReadText(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string name = Path.GetFileName(path);
        if (Platform.RegularFile.Problem(path) is { } notAFile) throw new LevelFileException(name, "$", "the file", notAFile);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > LevelLimits.FileBytes) throw TooLong(name, stream.Length);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>Parses and checks a level; a broken file gives one <see cref="LevelFileException"/> naming file, field and value.</summary>
    public static LevelFile Parse(string fileName, string json)
    {
        var level = Deserialize(fileName, json);
        var errors = LevelValidator.Validate(level);
        if (errors.Count > 0)
        {
            var e = errors[0];
            throw new LevelFileException(fileName, e.Field, e.Value, e.Problem);
        }
        return level;
    }

    /// <summary>The level the text holds, before its rules are checked; text that is too long or not a level throws.</summary>
    public static LevelFile Deserialize(string fileName, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > LevelLimits.FileBytes) throw TooLong(fileName, json.Length);
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize(json, LevelFileJson.Default.LevelFile);
        }
        catch (UnknownLevelName e)
        {
            // The reader's path starts at the root ("$.islands[1].kind"); the other rules name the field from the level.
            string field = e.Path is { } path && path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : e.Path ?? "$";
            throw new LevelFileException(fileName, field, e.Value, e.Problem);
        }
        catch (JsonException e)
        {
            throw new LevelFileException(fileName, e.Path ?? "$", "?", e.Message);
        }
        return level ?? throw new LevelFileException(fileName, "$", "null", "the file holds no level");
    }

    public static string Write(LevelFile level) => JsonSerializer.Serialize(level, LevelFileJson.Default.LevelFile);

    private static LevelFileException TooLong(string fileName, long length) =>
        new(fileName, "$", $"{length} bytes", $"a level file holds at most {LevelLimits.FileBytes} bytes");
}
