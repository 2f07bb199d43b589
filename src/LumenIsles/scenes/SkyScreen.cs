using System.Numerics;
using LumenIsles.Localization;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>What a screen of its own scene over the night sky starts from: the sky, its canvas with the screen's component, and its Back button.</summary>
internal static class SkyScreen
{
    /// <summary>The sky's camera and a canvas named after <paramref name="name"/> carrying a new <typeparamref name="T"/>.</summary>
    public static (Transform Canvas, T Screen) Build<T>(string name) where T : Component, new()
    {
        MenuScene.Sky(name + " Camera");
        var canvas = UiKit.Canvas(name + " Canvas");
        canvas.AddComponent<CanvasSize>();
        return (canvas.Transform, canvas.AddComponent<T>());
    }

    /// <summary>Back at the bottom, pressed by the back key too.</summary>
    public static void BackButton(Transform canvas, Action onClick)
    {
        var back = UiKit.Button(canvas, "Back", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(480f, 130f), onClick, Icon.Undo);
        LocalizedText.Bind(UiKit.LabelOf(back), "menu.back");
        ButtonShortcut.Add(back, Key.Escape);
    }
}
