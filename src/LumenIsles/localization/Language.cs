namespace LumenIsles.Localization;

/// <summary>
/// One language the game offers: the code that names its string table and is stored as the player's choice,
/// the name the settings menu shows, and the device language (a two-letter code) that selects it.
/// </summary>
public readonly record struct Language(string LanguageCode, string DisplayingName, string SystemLanguage);
