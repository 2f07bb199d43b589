/*
 * Checks how the game picks, stores, changes and falls back between languages, using the made-up
 * languages of LanguageWorld. A test prepares files or preferences first, then starts a host,
 * because the choice and the tables are read during the start. It then works through the static
 * Localization.Instance, which belongs to the host started last. Expected texts carry their
 * language as a prefix, so "b-hello" shows that the table of b was used.
 */
using LumenIsles.Platform;
using LumenIsles.Tests.Platform;

namespace LumenIsles.Tests.Localization;

using Localization = LumenIsles.Localization.Localization;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own folder and
    /// no stored choice leaks into another.
    /// </summary>
    private readonly LanguageWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The device language "de" belongs to b; "xx" belongs to no language, so the default a is
    /// taken.
    /// </summary>
    [Theory]
    [InlineData("de", "b")]
    [InlineData("xx", "a")]
    public void Without_a_stored_choice_the_device_language_picks_the_language_else_the_default_and_nothing_is_stored(string device, string expected)
    {
        using var host = _world.Start(device);

        Assert.Equal(expected, Localization.Instance.CurrentLanguageCode);
        Assert.Equal(expected + "-hello", Localization.Instance.GetLocalizedValue("greeting"));
        Assert.Null(_world.StoredPreferences().GetPreference(Localization.LANGUAGE_PREFERENCE_KEY));
    }

    [Fact]
    public void A_language_chosen_once_is_used_at_the_next_start_whatever_the_device_says()
    {
        // The first host is disposed before the second starts, and only the data folder carries
        // the choice over. Without it, the device language "de" would pick b.
        using (var first = _world.Start("de"))
            Localization.Instance.ChangeLanguage("c");

        using var second = _world.Start("de");

        Assert.Equal("c", Localization.Instance.CurrentLanguageCode);
        Assert.Equal("c-hello", Localization.Instance.GetLocalizedValue("greeting"));
    }

    [Fact]
    public void Changing_language_rewrites_every_bound_text_at_once_and_tells_subscribers_before_the_code_changes()
    {
        Text greeting = null!, bye = null!;
        using var host = _world.Start("en", build: () =>
        {
            greeting = LanguageWorld.Label("greeting");
            bye = LanguageWorld.Label("bye");
        });
        Assert.Equal(["a-hello", "a-bye"], [greeting.Value, bye.Value]);
        var seen = new List<string>();
        // The handler records both the text and the code at the moment of the event. The result
        // "b-hello while a" pins the order: new table first, then the event, then the new code.
        Localization.Instance.OnLanguageChanged += () =>
            seen.Add(Localization.Instance.GetLocalizedValue("greeting") + " while " + Localization.Instance.CurrentLanguageCode);

        Localization.Instance.ChangeLanguage("b");

        Assert.Equal(["b-hello", "b-bye"], [greeting.Value, bye.Value]);
        Assert.Equal(["b-hello while a"], seen);
        Assert.Equal("b", Localization.Instance.CurrentLanguageCode);
        // A fresh Storage reads the preference back from the data folder, so this checks what was
        // written and not what the running game remembers.
        Assert.Equal("b", _world.StoredPreferences().GetPreference(Localization.LANGUAGE_PREFERENCE_KEY));
    }

    /// <summary>
    /// After c, the end of the list, comes a again, and zz, which is not listed, also leads to the
    /// first entry. In a, b, a, c the last a is at index 2, so the next is c; counting from the
    /// first a would give b.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b", "c" }, "c", "a")]
    [InlineData(new[] { "a", "b", "c" }, "b", "c")]
    [InlineData(new[] { "a", "b", "c" }, "zz", "a")]
    [InlineData(new[] { "a", "b", "a", "c" }, "a", "c")]
    public void The_next_language_follows_the_last_occurrence_of_the_current_one_and_wraps_round(string[] languages, string current, string expected)
    {
        using var host = _world.Start("en", languages);
        Localization.Instance.ChangeLanguage(current);

        Assert.Equal(expected, Localization.Instance.ChangeToNextLanguage());

        Assert.Equal(expected, Localization.Instance.CurrentLanguageCode);
        Assert.Equal(expected + "-hello", Localization.Instance.GetLocalizedValue("greeting"));
        Assert.Equal(expected, _world.StoredPreferences().GetPreference(Localization.LANGUAGE_PREFERENCE_KEY));
    }

    /// <summary>
    /// The table of a holds "twice" two times, with "first" ahead of "second". "Greeting" differs
    /// from "greeting" only in case and is not found. A direct lookup of a missing key returns
    /// null, while a bound text becomes empty and loses its layout text.
    /// </summary>
    [Fact]
    public void Lookups_take_the_first_entry_of_a_key_and_a_missing_key_gives_no_text_and_an_error_line()
    {
        Text missing = null!;
        using var host = _world.Start("en", build: () => missing = LanguageWorld.Label("nope"));
        var localization = Localization.Instance;

        Assert.Equal("first", localization.GetLocalizedValue("twice"));
        Assert.Null(localization.GetLocalizedValue("Greeting"));
        Assert.Equal("", missing.Value);
        // The line for "nope" comes first because the label is bound during the start, before the
        // direct lookup of "Greeting".
        Assert.Equal(
            ["error: LocalizationErorr: Key not founded! \n key = nope", "error: LocalizationErorr: Key not founded! \n key = Greeting"],
            host.Engine.Log.Lines);
    }

    [Fact]
    public void A_text_without_a_localization_keeps_its_layout_text()
    {
        Text text = null!;
        using var host = TestWorld.Create(() => text = LanguageWorld.Label("greeting"));
        Assert.Equal("layout", text.Value);
    }

    [Fact]
    public void A_destroyed_text_no_longer_follows_the_language()
    {
        Text gone = null!, kept = null!;
        using var host = _world.Start("en", build: () =>
        {
            gone = LanguageWorld.Label("greeting");
            kept = LanguageWorld.Label("bye");
        });
        gone.GameObject.Destroy();
        // Runs a frame after the destroy and before the language changes, so the label is gone by
        // then. The kept label shows that the change did reach living texts.
        host.Step();

        Localization.Instance.ChangeLanguage("b");

        Assert.Equal("a-hello", gone.Value);
        Assert.Equal("b-bye", kept.Value);
    }

    /// <summary>
    /// "../levels/level-01" would lead from the Localizations folder to the file written below,
    /// which is a valid table. "long" is a marker that the body swaps for a code of 20,001
    /// characters, too long to spell out here.
    /// </summary>
    [Theory]
    [InlineData("zz")]
    [InlineData("../levels/level-01")]
    [InlineData("../../../outside")]
    [InlineData("")]
    [InlineData("long")]
    public void A_stored_language_that_is_not_one_of_the_games_is_dropped_with_a_short_line_and_never_read_as_a_path(string code)
    {
        if (code == "long") code = "b" + new string('b', 20_000);
        // Were a code taken as a path, this would be read as a table.
        _world.Asset("levels/level-01.json", """{"LocalizationList":[{"Key":"greeting","Value":"a level"}]}""");
        // Must come before the start, which is when the stored code is read and checked.
        _world.StoredPreferences().SetPreference(Localization.LANGUAGE_PREFERENCE_KEY, code);
        using var host = _world.Start("de");

        // With the stored code dropped, the device language decides as if nothing were stored, and
        // "de" gives b.
        Assert.Equal("b", Localization.Instance.CurrentLanguageCode);
        Assert.Equal("b-hello", Localization.Instance.GetLocalizedValue("greeting"));
        string line = Assert.Single(host.Engine.Log.Lines);
        Assert.StartsWith("error: preferences.json: \"Language\" must be one of a, b, c, not ", line, StringComparison.Ordinal);
        // The 20,001-character code would break this limit if the log line quoted it whole.
        Assert.True(line.Length < 200, line);

        // A code handed over in code is not made into a path either: the default's texts show.
        Localization.Instance.ChangeLanguage(code);
        Assert.Equal("a-hello", Localization.Instance.GetLocalizedValue("greeting"));
        // A line about a string table would show that the code had been used to look for a file.
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Contains("string table", StringComparison.Ordinal));
    }

    /// <summary>
    /// In order: JSON cut off in the middle, a list that is null, a file with no content, and, for
    /// null, a folder standing where the file should be.
    /// </summary>
    [Theory]
    [InlineData("{\"LocalizationList\":[{\"Key\":\"greeting\",")]
    [InlineData("{\"LocalizationList\":null}")]
    [InlineData("")]
    [InlineData(null)]
    public void A_broken_table_shows_the_default_languages_texts_with_one_error_line_naming_it(string? text)
    {
        // The table of b is damaged before the start, since the device language "de" makes b the
        // one to load.
        _world.Damage("b", text);
        using var host = _world.Start("de");

        Assert.Equal("a-hello", Localization.Instance.GetLocalizedValue("greeting"));
        string error = Assert.Single(host.Engine.Log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Contains("'Localizations/b'", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_language_chosen_where_the_data_folder_cannot_be_written_holds_for_the_run_and_says_so()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_world.DataFolder)!);
        // A plain file at this path keeps the data folder from being created, so storing the
        // preference fails while the assets stay readable.
        File.WriteAllText(_world.DataFolder, "a file where the data folder belongs");
        using var host = _world.Start("en");

        Localization.Instance.ChangeLanguage("c");

        Assert.Equal("c-hello", Localization.Instance.GetLocalizedValue("greeting"));
        // Assert.Single also proves that the start itself logged nothing, though the data folder
        // was already unusable.
        Assert.Contains("holds for this run only", Assert.Single(host.Engine.Log.Lines), StringComparison.Ordinal);
    }
}
