/*
 * Turns command-line paths into level files, reads them with their errors, and writes levels back
 * as compact, line-oriented JSON. Resolve yields the paths and Load turns each into a LoadedLevel,
 * where a missing, unreadable or malformed file becomes an error entry beside a null level. Save
 * writes what Format lays out, and the generator also compares Format's text to tell levels apart,
 * so a change to that text affects both the files and the duplicate checks.
 */
using System.Text;
using System.Text.Json.Nodes;
using LumenIsles.Levels;

namespace LumenIsles.LevelTool;

/// <summary>A level file as read: its path, the level when it parsed, and everything wrong with it.</summary>
internal sealed record LoadedLevel(string Path, LevelFile? Level, List<LevelError> Errors)
{
    /// <summary>
    /// The namespace is spelled out because the record's own Path property hides the System.IO.Path
    /// class here.
    /// </summary>
    public string Name => System.IO.Path.GetFileName(Path);
}

/// <summary>Finding, reading and writing level files.</summary>
internal static class LevelFiles
{
    /// <summary>The given files and folders, or the shipped level set; folders give their level-*.json in order.</summary>
    public static List<string> Resolve(string[]? paths)
    {
        if (paths is null || paths.Length == 0) paths = [ShippedFolder()];
        var files = new List<string>();
        foreach (var p in paths)
        {
            if (Directory.Exists(p))
            {
                var found = Directory.GetFiles(p, "level-*.json");
                // GetFiles promises no order, and Replace takes level n from position n - 1.
                // Ordinal order compares characters, so level-10 would sort before level-2;
                // numbers need equal width to stay in play order.
                Array.Sort(found, StringComparer.Ordinal);
                files.AddRange(found);
            }
            else
            {
                // Kept without a check, so a mistyped path shows up later as Load's "no such file"
                // error.
                files.Add(p);
            }
        }
        return files;
    }

    /// <summary>src/LumenIsles/assets/levels of the checkout this tool runs in.</summary>
    public static string ShippedFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "LumenIsles.slnx")))
                return System.IO.Path.Combine(dir.FullName, "src", "LumenIsles", "assets", "levels");
        }
        // Second try, from the tool's own binaries, for when it is started outside the checkout.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "LumenIsles.slnx")))
                return System.IO.Path.Combine(dir.FullName, "src", "LumenIsles", "assets", "levels");
        }
        throw new DirectoryNotFoundException("no LumenIsles.slnx above the current folder; name the level files");
    }

    /// <summary>The file as the game reads it (within its limits), with every rule it breaks rather than the first.</summary>
    public static LoadedLevel Load(string path)
    {
        if (!File.Exists(path)) return new LoadedLevel(path, null, [new LevelError("$", path, "there is no such file")]);
        LevelFile level;
        try
        {
            level = LevelFileReader.Deserialize(System.IO.Path.GetFileName(path), LevelFileReader.ReadText(path));
        }
        catch (LevelFileException e)
        {
            return new LoadedLevel(path, null, [e.Error]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new LoadedLevel(path, null, [new LevelError("$", path, e.Message)]);
        }
        // A level that parsed can still break rules, so callers must look at Errors as well as at
        // a null Level.
        return new LoadedLevel(path, level, LevelValidator.Validate(level));
    }

    public static string Describe(LoadedLevel file, LevelError e) => $"{file.Name}: {e.Field} = {e.Value}: {e.Problem}";

    /// <summary>Writes a level one island, group, wall and move to a line.</summary>
    public static void Save(string path, LevelFile level) => File.WriteAllText(path, Format(level));

    public static string Format(LevelFile level)
    {
        var root = JsonNode.Parse(LevelFileReader.Write(level))!.AsObject();
        // Empty lists are dropped before the loop so that fields.Count, which decides the last
        // comma, counts only the fields written.
        var fields = root.Where(f => f.Value is not JsonArray { Count: 0 }).ToList();
        var sb = new StringBuilder("{\n");
        int k = 0;
        foreach (var (key, value) in fields)
        {
            sb.Append("  \"").Append(key).Append("\": ");
            if (value is JsonArray list && list.Count > 0)
            {
                sb.Append("[\n");
                for (int i = 0; i < list.Count; i++)
                {
                    sb.Append("    ");
                    Compact(sb, list[i]);
                    sb.Append(i < list.Count - 1 ? ",\n" : "\n");
                }
                sb.Append("  ]");
            }
            else
            {
                Compact(sb, value);
            }
            sb.Append(++k < fields.Count ? ",\n" : "\n");
        }
        return sb.Append("}\n").ToString();
    }

    /// <summary>
    /// Appends a node on a single line, calling itself for nested values.
    /// </summary>
    private static void Compact(StringBuilder sb, JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                sb.Append("{ ");
                int i = 0;
                foreach (var (key, value) in o)
                {
                    // Skipped before i is raised, so an omitted first member leaves no stray
                    // comma: a = [], b = 1 comes out as { "b": 1 }.
                    if (value is JsonObject { Count: 0 } or JsonArray { Count: 0 }) continue;
                    if (i++ > 0) sb.Append(", ");
                    sb.Append('"').Append(key).Append("\": ");
                    Compact(sb, value);
                }
                sb.Append(" }");
                break;
            case JsonArray a:
                sb.Append('[');
                for (int j = 0; j < a.Count; j++)
                {
                    if (j > 0) sb.Append(", ");
                    Compact(sb, a[j]);
                }
                sb.Append(']');
                break;
            default:
                // A JSON null is a null node here, which matches neither type pattern above and so
                // lands in this case.
                sb.Append(node?.ToJsonString() ?? "null");
                break;
        }
    }
}
