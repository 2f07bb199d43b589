using System.Numerics;
using LumenIsles.Localization;
using LumenIsles.Onboarding;
using LumenIsles.Platform;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>The tutorial scene: the night sky, a lit island and the welcome panel with its start button.</summary>
public static class TutorialScene
{
    public static void Build()
    {
        MenuScene.Sky("Tutorial Camera", raise: 9f);
        MenuScene.DecorativeIsland(new LevelLook(), MenuScene.IslandKind.Start).SetActive(true);
        var canvas = UiKit.Canvas("Tutorial Canvas");
        canvas.AddComponent<CanvasSize>();
        var welcome = canvas.AddComponent<WelcomePanel>();
        var panel = UiKit.Element("Welcome Panel", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(960f, 720f));
        UiKit.Panel(panel);
        LocalizedText.Bind(UiKit.Label(panel.Transform, "Welcome", new Vector2(0.5f, 1f), new Vector2(0f, -60f), 64f, Palette.Text), "welcome.title");
        var body = UiKit.Text(UiKit.Element("Text", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(860f, 300f)),
            "", 46f, Palette.SecondaryText);
        LocalizedText.Bind(body, "welcome.text");
        var start = UiKit.Button(panel.Transform, "Start", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(480f, 140f), welcome.Begin);
        LocalizedText.Bind(UiKit.LabelOf(start), "welcome.start");
    }
}
