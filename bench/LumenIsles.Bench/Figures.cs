/*
 * Turns raw samples into verdicts and keeps them for comparison with the next run. Stats reduces
 * samples to single numbers, a Figure sets such a number beside its reference and its Target, and
 * Report prints the figures and writes them as JSON. Runs are matched by figure name alone, so a
 * renamed figure loses its last value. Previous takes the last file by name in a folder, so it
 * must be read before the current run's file is written there.
 */
using System.Globalization;
using System.Text.Json;

namespace LumenIsles.Bench;

/// <summary>A budget: the ratio to the reference, or the value itself, at most Limit.</summary>
internal readonly record struct Target(double Limit, bool OnRatio, double FarFactor, double FarFloor)
{
    /// <summary>The figure over its reference at most <paramref name="limit"/>; far off beyond <paramref name="far"/> times it.</summary>
    public static Target Ratio(double limit, double far = 1.5) => new(limit, true, far, 0);

    /// <summary>The value at most <paramref name="limit"/>; far off beyond <paramref name="farFloor"/> or <paramref name="far"/> times the limit.</summary>
    public static Target AtMost(double limit, double far = 2, double farFloor = 0) => new(limit, false, far, farFloor);

    /// <summary>
    /// Ratio(1.05) reads "ratio &lt;= 1.05" and AtMost(4096) reads "&lt;= 4096"; the same text goes
    /// into the table and the JSON.
    /// </summary>
    public override string ToString() =>
        OnRatio ? "ratio <= " + Limit.ToString("0.00", CultureInfo.InvariantCulture) : "<= " + Figure.Format(Limit);
}

/// <summary>One measured figure, with the reference it was measured alternately with (if any) and its budget.</summary>
internal sealed record Figure(string Name, string Unit, double Value, string? Reference, double? ReferenceValue, Target? Budget, string? Note = null)
{
    /// <summary>
    /// Null without a reference, or with one that is zero, negative or NaN, so nothing is divided
    /// by zero. 8.4 ms against 8 ms gives 1.05.
    /// </summary>
    public double? Ratio => ReferenceValue is > 0 ? Value / ReferenceValue : null;

    /// <summary>
    /// The limit itself passes, and so does a figure without a budget. A ratio budget fails when
    /// there is no ratio, and a NaN value fails a value budget, as NaN compares false.
    /// </summary>
    public bool Pass => Budget is not { } t || (t.OnRatio ? Ratio is { } r && r <= t.Limit : Value <= t.Limit);

    /// <summary>So far over budget that no noisy machine explains it: what a quick run in CI fails on.</summary>
    public bool FarOff => Budget is { } t && (t.OnRatio
        ? Ratio is { } r && r > t.Limit * t.FarFactor
        : Value > Math.Max(t.Limit * t.FarFactor, t.FarFloor));

    /// <summary>
    /// The arms are tried from the top: 123.4 gives "123", 12.34 gives "12.3" and 0.5 gives
    /// "0.500". Negative values and NaN fall through to the last.
    /// </summary>
    internal static string Format(double v) => v switch
    {
        0 => "0",
        >= 100 => v.ToString("0", CultureInfo.InvariantCulture),
        >= 10 => v.ToString("0.0", CultureInfo.InvariantCulture),
        _ => v.ToString("0.000", CultureInfo.InvariantCulture),
    };
}

/// <summary>The table on the console and the same figures as JSON, beside the figures of the run before.</summary>
internal static class Report
{
    public static void Print(IReadOnlyList<Figure> figures, Dictionary<string, double> previous, TextWriter output)
    {
        string[] header = ["figure", "value", "reference", "ref value", "ratio", "target", "result", "last run"];
        // The header is a row like the others, so it counts towards the widths and is padded with
        // them.
        var rows = new List<string[]> { header };
        foreach (var f in figures)
        {
            // The cells must follow the header's order and number. The result column separates
            // near from far misses: against a ratio limit of 1.05 with far factor 1.5, 1.2 is
            // "FAIL" and 1.6, beyond 1.575, is "FAIL (far)".
            rows.Add([
                f.Name + " (" + f.Unit + ")",
                Figure.Format(f.Value),
                f.Reference ?? "-",
                f.ReferenceValue is { } rv ? Figure.Format(rv) : "-",
                f.Ratio is { } r ? r.ToString("0.00", CultureInfo.InvariantCulture) : "-",
                f.Budget?.ToString() ?? "-",
                f.Budget is null ? "info" : f.Pass ? "pass" : f.FarOff ? "FAIL (far)" : "FAIL",
                previous.TryGetValue(f.Name, out double was) ? Figure.Format(was) : "-",
            ]);
        }
        var widths = new int[header.Length];
        foreach (var row in rows)
            for (int i = 0; i < row.Length; i++) widths[i] = Math.Max(widths[i], row[i].Length);
        foreach (var row in rows)
        {
            // Columns 0, 2, 5 and 6 hold words and are aligned left; the rest hold numbers and are
            // aligned right.
            for (int i = 0; i < row.Length; i++)
                output.Write((i is 0 or 2 or 5 or 6 ? row[i].PadRight(widths[i]) : row[i].PadLeft(widths[i])) + (i + 1 < row.Length ? "  " : ""));
            output.WriteLine();
        }
        foreach (var f in figures)
            if (f.Note is not null) output.WriteLine($"  {f.Name}: {f.Note}");
    }

    public static void WriteJson(string path, IReadOnlyList<Figure> figures, bool quick, string machine)
    {
        // The path needs a folder part; a bare file name makes CreateDirectory throw.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        // Disposed in reverse order: the writer flushes its buffer into the stream before the
        // stream closes.
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("time", DateTimeOffset.UtcNow.ToString("o", CultureInfo.InvariantCulture));
        json.WriteBoolean("quick", quick);
        json.WriteString("machine", machine);
        json.WriteStartArray("figures");
        foreach (var f in figures)
        {
            json.WriteStartObject();
            json.WriteString("name", f.Name);
            json.WriteString("unit", f.Unit);
            // Rounded to four decimals, so the next run compares with the rounded value. The ratio
            // below is taken from the unrounded ones.
            json.WriteNumber("value", Math.Round(f.Value, 4));
            if (f.Reference is not null) json.WriteString("reference", f.Reference);
            if (f.ReferenceValue is { } rv) json.WriteNumber("referenceValue", Math.Round(rv, 4));
            if (f.Ratio is { } r) json.WriteNumber("ratio", Math.Round(r, 4));
            if (f.Budget is { } t) json.WriteString("target", t.ToString());
            json.WriteBoolean("pass", f.Pass);
            if (f.Note is not null) json.WriteString("note", f.Note);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>The values of the newest earlier results file in the folder, by figure name.</summary>
    public static Dictionary<string, double> Previous(string folder)
    {
        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return values;
        var files = Directory.GetFiles(folder, "bench-*.json");
        if (files.Length == 0) return values;
        // The file names decide which is newest, not the file times: the last in ordinal order is
        // read, so names must sort by age.
        Array.Sort(files, StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(files[^1]));
            foreach (var f in doc.RootElement.GetProperty("figures").EnumerateArray())
                values[f.GetProperty("name").GetString()!] = f.GetProperty("value").GetDouble();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // A broken file costs only the comparison, not the run. Entries read before the broken
            // one stay in the result.
            Console.Error.WriteLine($"{files[^1]}: not a results file ({e.Message}); no comparison");
        }
        return values;
    }
}

/// <summary>Medians and high percentiles of samples.</summary>
internal static class Stats
{
    /// <summary>
    /// With an even number of samples this is the mean of the middle two.
    /// </summary>
    public static double Median(IEnumerable<double> values) => Percentile(values, 0.5);

    public static double P99(IEnumerable<double> values) => Percentile(values, 0.99);

    /// <summary>
    /// Interpolates between the two nearest samples, with p from 0 to 1. For 10, 20, 30, 40 and p
    /// 0.5 the position is 1.5, halfway from 20 to 30, giving 25; p 0.99 gives position 2.97 and
    /// 39.7.
    /// </summary>
    public static double Percentile(IEnumerable<double> values, double p)
    {
        // Sorting a copy leaves the caller's samples in their order.
        var sorted = values.ToArray();
        if (sorted.Length == 0) return double.NaN;
        Array.Sort(sorted);
        double at = p * (sorted.Length - 1);
        int low = (int)Math.Floor(at), high = (int)Math.Ceiling(at);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }
}
