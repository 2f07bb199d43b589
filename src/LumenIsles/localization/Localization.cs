using System.Collections.ObjectModel;
using System.Text.Json;
using LumenIsles.Platform;

namespace LumenIsles.Localization;

/// <summary>
/// The player's language and its string table: picks the language at start (the stored choice, else the
/// device's language, else the default), answers lookups by key and switches language on request, storing the choice.
/// </summary>
public sealed class Localization : Component
{
    public const string LANGUAGE_PREFERENCE_KEY = "Language";
    public const string LOCALIZATIONS_PATH = "Localizations/";

    public string defaultLanguageCode = "en";
    public List<Language> languages =
    [
        new("en", "English", "en"),
        new("de", "Deutsch", "de"),
        new("fr", "Français", "fr"),
        new("es", "Español", "es"),
        new("ru", "Русский", "ru"),
    ];

    private LocalizedStrings _currentLocalization = new();

    public static Localization Instance => Engine.Current.Get<Localization>()!;

    /// <summary>Raised after the new table is loaded and before <see cref="CurrentLanguageCode"/> changes.</summary>
    public event Action? OnLanguageChanged;

    public string CurrentLanguageCode { get; private set; } = "";

    /// <summary>The languages in the order the settings menu steps through them.</summary>
    public ReadOnlyCollection<Language> Languages => languages.AsReadOnly();

    /// <summary>The current table's text of <paramref name="key"/> (first entry, exact match), or null when it has none.</summary>
    public string? GetLocalizedValue(string key)
    {
        var list = _currentLocalization.LocalizationList;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i].Key, key, StringComparison.Ordinal)) return list[i].Value;
        Engine.Log.Error("LocalizationErorr: Key not founded! \n key = " + key);
        return null;
    }

    /// <summary>Loads the table of <paramref name="languageCode"/>, tells the subscribers, then makes it current and stores it.</summary>
    public void ChangeLanguage(string languageCode)
    {
        LoadLocalization(languageCode);
        OnLanguageChanged?.Invoke();
        CurrentLanguageCode = languageCode;
        if (!Engine.Storage.SetPreference(LANGUAGE_PREFERENCE_KEY, languageCode))
            Engine.Log.Error($"the language {languageCode} cannot be stored in {Engine.Storage.DataFolder}; it holds for this run only");
    }

    /// <summary>Changes to the language after the current one, wrapping round; returns its code.</summary>
    public string ChangeToNextLanguage()
    {
        // The last occurrence of the current code; none gives -1, so the first language comes next.
        int current = languages.Count - 1;
        while (current >= 0 && !string.Equals(languages[current].LanguageCode, CurrentLanguageCode, StringComparison.Ordinal)) current--;
        string next = languages[(current + 1) % languages.Count].LanguageCode;
        ChangeLanguage(next);
        return next;
    }

    protected override void OnCreate()
    {
        Engine.Publish(this);
        CurrentLanguageCode = GetUserLanguage();
        LoadLocalization(CurrentLanguageCode);
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<Localization>() == this) Engine.Publish<Localization>(null);
    }

    private string GetUserLanguage()
    {
        // A stored value is only ever one of the codes; anything else (a path, a huge text) is dropped with a line.
        if (Engine.Storage.GetPreference(LANGUAGE_PREFERENCE_KEY, IsKnown, "one of " + string.Join(", ", languages.Select(l => l.LanguageCode))) is { } stored) return stored;
        string device = Engine.Storage.DeviceLanguage;
        foreach (var language in languages)
            if (string.Equals(language.SystemLanguage, device, StringComparison.Ordinal)) return language.LanguageCode;
        return defaultLanguageCode;
    }

    private bool IsKnown(string code)
    {
        if (string.Equals(code, defaultLanguageCode, StringComparison.Ordinal)) return true;
        foreach (var language in languages)
            if (string.Equals(language.LanguageCode, code, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>A code without a readable table shows the default language's texts rather than none.</summary>
    private void LoadLocalization(string languageCode) =>
        _currentLocalization = ReadTable(languageCode) ?? ReadTable(defaultLanguageCode) ?? new LocalizedStrings();

    private LocalizedStrings? ReadTable(string languageCode)
    {
        // Only a language of the list names a table: any other code is never made into a path.
        if (!IsKnown(languageCode))
        {
            Engine.Log.Error($"the language {Log.Excerpt(languageCode)} is not one of the game's; its texts are the default language's");
            return null;
        }
        string path = LOCALIZATIONS_PATH + languageCode;
        try
        {
            string? text = Engine.Storage.LoadText(path);
            if (text is not null && JsonSerializer.Deserialize(text, LocalizationJson.Default.LocalizedStrings) is { LocalizationList: not null } table)
                return table;
            Engine.Log.Error($"string table '{path}' is missing");
        }
        catch (Exception e) when (e is JsonException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            // ArgumentException: a listed code that leads outside the assets folder; IOException: a folder in the
            // file's place, a table too long or not a regular file.
            Engine.Log.Error($"string table '{path}' is unreadable: {e.Message}");
        }
        return null;
    }
}
