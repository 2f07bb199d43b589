using LumenIsles.Localization;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Localization;

using Localization = LumenIsles.Localization.Localization;

/// <summary>
/// Made-up languages "a", "b" and "c" (picked by the device languages "en", "de" and "fr"; "a" the default)
/// with tables of their own, and a data folder that outlives one engine so that a test can restart the game.
/// </summary>
internal sealed class LanguageWorld : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));

    public LanguageWorld()
    {
        Table("a", ("greeting", "a-hello"), ("bye", "a-bye"), ("twice", "first"), ("twice", "second"));
        Table("b", ("greeting", "b-hello"), ("bye", "b-bye"));
        Table("c", ("greeting", "c-hello"), ("bye", "c-bye"));
    }

    public string DataFolder => Path.Combine(_root, "data");

    private string AssetsFolder => Path.Combine(_root, "assets");

    /// <summary>The stored preferences as the next start will find them.</summary>
    public Storage StoredPreferences() => new(DataFolder, AssetsFolder);

    /// <summary>Starts the game on a device of <paramref name="deviceLanguage"/>; <paramref name="build"/> adds to the scene.</summary>
    public HeadlessHost Start(string deviceLanguage = "en", string[]? languageCodes = null, Action? build = null)
    {
        var storage = new Storage(DataFolder, AssetsFolder) { DeviceLanguage = deviceLanguage };
        var host = new HeadlessHost(new Engine(storage, log: new Log { ToConsole = false }));
        host.Engine.Scenes.Build("Test", _ =>
        {
            new GameObject("Localization").AddComponent<Localization>(l =>
            {
                l.defaultLanguageCode = "a";
                l.languages = [.. (languageCodes ?? ["a", "b", "c"]).Select(code => new Language(code, code.ToUpperInvariant(), DeviceOf(code)))];
            });
            build?.Invoke();
        });
        return host;
    }

    /// <summary>A text element bound to <paramref name="key"/>, whose layout held <paramref name="layoutText"/>.</summary>
    public static Text Label(string key, string layoutText = "layout")
    {
        var o = new GameObject("Label " + key, isUi: true);
        var text = o.AddComponent<Text>(t => t.Value = layoutText);
        o.AddComponent<LocalizedText>(l => l.LocalizationKey = key);
        return text;
    }

    /// <summary>Replaces a language's table with <paramref name="text"/>, or with a folder when it is null.</summary>
    public void Damage(string code, string? text)
    {
        string path = Path.Combine(AssetsFolder, "Localizations", code + ".json");
        File.Delete(path);
        if (text is null) Directory.CreateDirectory(path);
        else File.WriteAllText(path, text);
    }

    /// <summary>Writes a file under the assets folder.</summary>
    public void Asset(string relativePath, string text)
    {
        string path = Path.Combine(AssetsFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private static string DeviceOf(string code) => code switch { "a" => "en", "b" => "de", "c" => "fr", _ => "" };

    private void Table(string code, params (string Key, string Value)[] entries)
    {
        string folder = Path.Combine(AssetsFolder, "Localizations");
        Directory.CreateDirectory(folder);
        var table = new LocalizedStrings { LocalizationList = [.. entries.Select(e => new LocalizationString { Key = e.Key, Value = e.Value })] };
        File.WriteAllText(Path.Combine(folder, code + ".json"), System.Text.Json.JsonSerializer.Serialize(table, LocalizationJson.Default.LocalizedStrings));
    }
}
