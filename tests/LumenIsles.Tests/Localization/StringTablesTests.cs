/*
 * Checks the shipped string tables against each other, against the languages the Localization
 * component offers, and against the shipped font. Table reads one language's file straight from
 * the assets folder, with no engine running, and most checks work on those lists. Only the device
 * language test starts a host, to see the game choose and load a table itself. The table and font
 * checks gather problems and assert at the end, so one run reports them all.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using LumenIsles.Localization;
using LumenIsles.Platform;
using LumenIsles.Platform.Raylib;
using LumenIsles.UI;

namespace LumenIsles.Tests.Localization;

using Localization = LumenIsles.Localization.Localization;

/// <summary>The string tables the game ships, as the build copies them beside the tests, against the languages and the font.</summary>
public partial class StringTablesTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");
    /// <summary>
    /// Taken from the defaults of a new component, so a language added there is covered by these
    /// tests without a change here.
    /// </summary>
    private static readonly List<Language> Languages = new Localization().languages;

    public static TheoryData<string> LanguageCodes() => [.. Languages.Select(l => l.LanguageCode)];

    [Fact]
    public void Every_language_has_every_english_key_once_with_a_text_and_the_same_placeholders()
    {
        var english = Table("en");
        var problems = new List<string>();
        foreach (var language in Languages)
        {
            string code = language.LanguageCode;
            var table = Table(code);
            // A lookup takes the first entry of a key, so the text of a second one would never be
            // shown.
            foreach (var group in table.GroupBy(e => e.Key).Where(g => g.Count() > 1))
                problems.Add($"{code}: '{group.Key}' occurs {group.Count()} times");
            foreach (var entry in table.Where(e => string.IsNullOrWhiteSpace(e.Value)))
                problems.Add($"{code}: '{entry.Key}' has no text");
            foreach (var key in english.Select(e => e.Key).Except(table.Select(e => e.Key)))
                problems.Add($"{code}: '{key}' is missing");
            foreach (var key in table.Select(e => e.Key).Except(english.Select(e => e.Key)))
                problems.Add($"{code}: '{key}' is not an English key");
            foreach (var entry in table)
            {
                // Null for a key English lacks; that was reported just above, so the placeholder
                // check passes over it.
                var original = english.FirstOrDefault(e => e.Key == entry.Key);
                if (original is not null && Placeholders(original.Value) != Placeholders(entry.Value))
                    problems.Add($"{code}: '{entry.Key}' has placeholders {Placeholders(entry.Value)}, English has {Placeholders(original.Value)}");
            }
        }
        Assert.Empty(problems);
    }

    /// <summary>
    /// These keys are written out by hand, so a key newly asked for in code has to be added here to
    /// be covered.
    /// </summary>
    [Fact]
    public void The_keys_the_code_asks_for_are_in_the_tables_and_the_default_language_is_offered()
    {
        var keys = Table("en").Select(e => e.Key).ToList();
        Assert.Contains("loading_ad", keys);
        Assert.Contains("cant_load_ad", keys);
        Assert.Contains("ad_loading_error_message", keys);
        Assert.Contains(Languages, l => l.LanguageCode == new Localization().defaultLanguageCode);
    }

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void A_device_in_a_language_starts_the_game_in_it_under_the_name_its_own_table_gives(string code)
    {
        var language = Languages.Single(l => l.LanguageCode == code);
        using var host = HeadlessHost.Create();
        // Set before the scene is built, because the component picks its language as it starts.
        host.Engine.Storage.DeviceLanguage = language.SystemLanguage;
        host.Engine.Scenes.Build("Test", _ => new GameObject("Localization").AddComponent<Localization>());

        Assert.Equal(code, Localization.Instance.CurrentLanguageCode);
        Assert.Equal(language.DisplayingName, Localization.Instance.GetLocalizedValue("settings.language_name"));
        // A missing key or a broken table logs an error, so an empty log shows that the language
        // loaded without a fallback.
        Assert.Empty(host.Engine.Log.Lines);
    }

    [Fact]
    public void The_shipped_font_draws_every_character_of_every_table()
    {
        // Two separate conditions for drawing a character: the renderer must be told to load its
        // codepoint, and the font file must hold a glyph for it. Either can fail alone, so both
        // are tested and reported apart.
        var loaded = Look.Window.Codepoints.ToHashSet();
        var cmap = new FontMetrics(File.ReadAllBytes(Path.Combine(Assets, Look.Window.TextFont!)));
        // The reader must tell a glyph from none, or the check below proves nothing.
        Assert.True(cmap.HasGlyph('A'));
        Assert.False(cmap.HasGlyph(0x4E00));

        // A set drops repeats, so a character that occurs several times in one entry is reported
        // once for that entry.
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var language in Languages)
            foreach (var entry in Table(language.LanguageCode))
                foreach (var rune in entry.Value!.EnumerateRunes())
                {
                    // A line feed breaks the line; it is never drawn.
                    if (rune.Value == '\n') continue;
                    // For example, é in the entry "bye" of a language fr gives "U+00E9 'é' (fr:
                    // bye)".
                    string at = $"U+{rune.Value:X4} '{rune}' ({language.LanguageCode}: {entry.Key})";
                    if (!loaded.Contains(rune.Value)) problems.Add(at + " is not in the renderer's codepoint list");
                    if (!cmap.HasGlyph(rune.Value)) problems.Add(at + " has no glyph in the font");
                }
        Assert.Empty(problems);
    }

    /// <summary>
    /// Fails the calling test when the file holds the JSON literal null. Entries keep their file
    /// order and their duplicates, which the checks above rely on.
    /// </summary>
    private static List<LocalizationString> Table(string code)
    {
        string text = File.ReadAllText(Path.Combine(Assets, Localization.LOCALIZATIONS_PATH + code + ".json"));
        var table = JsonSerializer.Deserialize(text, LocalizationJson.Default.LocalizedStrings);
        Assert.NotNull(table);
        return table.LocalizationList;
    }

    /// <summary>
    /// Reduces a text to its distinct placeholders in a fixed order, so a translation may reorder
    /// or repeat them: "{1} of {0}, {1}" gives "{0} {1}". A null text counts as having none.
    /// </summary>
    private static string Placeholders(string? value) =>
        string.Join(" ", PlaceholderPattern().Matches(value ?? "").Select(m => m.Value).Distinct().Order(StringComparer.Ordinal));

    /// <summary>
    /// Matches only digits in braces, such as {0} or {12}; a word in braces is plain text here.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();
}
