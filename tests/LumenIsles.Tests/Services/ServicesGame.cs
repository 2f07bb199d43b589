using System.Text.Json;
using LumenIsles.Flow;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Services;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Levels;
using LumenIsles.UI;

namespace LumenIsles.Tests.Services;

using Localization = LumenIsles.Localization.Localization;

/// <summary>
/// The game started as a player starts it (past the tutorial), with chosen service settings, and what the
/// player can see of its services: the dialogs on screen, the advertisement, the analytics file.
/// </summary>
internal sealed class ServicesGame : IDisposable
{
    private ServicesGame(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public AdsManager Ads => AdsManager.Instance;

    public SimulatedAdNetwork Network => (SimulatedAdNetwork)Ads.adNetwork!;

    /// <summary>
    /// Opens the menu, or level <paramref name="levelOnStart"/>, and runs until it is on screen; without
    /// <paramref name="settings"/>, under the settings file <paramref name="servicesFile"/>, as the game reads it.
    /// </summary>
    public static ServicesGame Start(ServiceSettings? settings, int levelOnStart = 0, string? servicesFile = null)
    {
        var host = HeadlessHost.Create();
        host.Engine.Storage.WriteAllText("data.sv", "{\"TutorialCompleted\":true}");
        if (servicesFile is not null) host.Engine.Storage.WriteAllText(ServiceSettings.FILE_NAME, servicesFile);
        if (settings is not null) host.Engine.Publish(settings);
        GameScenes.Open(host.Engine, ShippedLevels.Catalog, levelOnStart);
        host.Step();
        host.StepUntil(() => ScenesTransition.Current is null, 300);
        host.Step();
        return new ServicesGame(host);
    }

    /// <summary>The messages of the dialogs on screen, oldest first.</summary>
    public List<string> Dialogs()
    {
        var messages = new List<string>();
        foreach (var scene in Engine.Scenes.Loaded)
            foreach (var root in scene.RootObjects)
                if (root.GetComponent<ConfirmationPanel>() is { } dialog && root.IsAlive()) messages.Add(dialog.messageText!.Value);
        return messages;
    }

    public ConfirmationPanel Dialog(string key)
    {
        string text = Text(key);
        foreach (var scene in Engine.Scenes.Loaded)
            foreach (var root in scene.RootObjects)
                if (root.GetComponent<ConfirmationPanel>() is { } dialog && dialog.messageText!.Value == text) return dialog;
        throw new InvalidOperationException($"no dialog says '{text}'");
    }

    public static string Text(string key) => Localization.Instance.GetLocalizedValue(key)!;

    /// <summary>The names of the events in the analytics file, in the order they were collected.</summary>
    public List<string> AnalyticsEvents() => [.. AnalyticsLines(Engine).Select(l => l.GetProperty("name").GetString()!)];

    /// <summary>The lines of an engine's analytics file, in the order they were written.</summary>
    public static List<JsonElement> AnalyticsLines(Engine engine)
    {
        string path = Path.Combine(engine.Storage.DataFolder, AnalyticsFile.FILE_NAME);
        return File.Exists(path) ? [.. File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement)] : [];
    }

    public void Press(Component button) => Host.Tap(ScreenPoints.Of(button));

    public void Dispose() => Host.Dispose();
}
