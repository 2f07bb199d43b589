using System.Numerics;
using LumenIsles.Flow;
using LumenIsles.Localization;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>
/// The two dialog templates the overlay panels copy: a message with OK and Cancel, and a message with one OK
/// button. Each is switched off and draws, once copied, on its own canvas above every screen but the scene
/// transition, over a veil that darkens the screen and keeps the pointer from what lies behind.
/// </summary>
public static class DialogTemplates
{
    /// <summary>Above the screens, below the scene transition.</summary>
    public const int SORT_ORDER = 100;
    public const string OK_LABEL = "OK";
    public const string CANCEL_LABEL = "Cancel";

    private static readonly Vector2 WindowSize = new(920f, 620f);
    private static readonly Vector2 ButtonSize = new(380f, 130f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);
    private const float BUTTON_Y = 60f;
    private const float MESSAGE_SIZE = 52f;

    /// <summary>Adds the dialog factory under <paramref name="managers"/>, holding both templates.</summary>
    public static OverlayPanels AddOverlayPanels(GameObject managers)
    {
        ArgumentNullException.ThrowIfNull(managers);
        var holder = new GameObject("OverlayPanels", managers.Transform);
        var confirmation = ConfirmationDialog(holder.Transform);
        var information = InformationDialog(holder.Transform);
        return holder.AddComponent<OverlayPanels>(o =>
        {
            o.confirmationPanelPrefab = confirmation;
            o.informationPanelPrefab = information;
            o.backgroundColor = Palette.Dim;
        });
    }

    /// <summary>A message with Cancel on the left and OK on the right.</summary>
    public static GameObject ConfirmationDialog(Transform? parent)
    {
        var (root, window, dialog) = Dialog("Confirmation Panel", parent);
        dialog.cancelButton = Labelled(UiKit.Button(window, CANCEL_LABEL, BottomCentre, new Vector2(-210f, BUTTON_Y), ButtonSize, null), "dialog.cancel");
        ButtonShortcut.Add(dialog.cancelButton, Key.Escape);
        dialog.confirmButton = Labelled(UiKit.Button(window, OK_LABEL, BottomCentre, new Vector2(210f, BUTTON_Y), ButtonSize, null), "dialog.ok");
        return root;
    }

    /// <summary>A message with one OK button, which the dialog's maker may hide.</summary>
    public static GameObject InformationDialog(Transform? parent)
    {
        var (root, window, dialog) = Dialog("Information Panel", parent);
        dialog.cancelButton = Labelled(UiKit.Button(window, OK_LABEL, BottomCentre, new Vector2(0f, BUTTON_Y), ButtonSize, null), "dialog.ok");
        ButtonShortcut.Add(dialog.cancelButton, Key.Escape);
        return root;
    }

    /// <summary>The button, its label following the language.</summary>
    private static AnimatedButton Labelled(AnimatedButton button, string key)
    {
        LocalizedText.Bind(UiKit.LabelOf(button), key);
        return button;
    }

    private static (GameObject Root, Transform Window, ConfirmationPanel Dialog) Dialog(string name, Transform? parent)
    {
        var root = UiKit.Canvas(name, SORT_ORDER, parent);
        root.SetActive(false);
        // Transparent until it opens itself; it fades in on start, whether or not a canvas size is known.
        root.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        var panel = root.AddComponent<AnimatedPanel>(p =>
        {
            p.awakeAction = AnimatedPanel.AwakeAction.NoAction;
            p.startAction = AnimatedPanel.AwakeAction.Open;
        });
        var veil = UiKit.Panel(UiKit.Fill("Background", root.Transform), Palette.Dim);
        veil.CornerRadius = 0f;
        var window = UiKit.Element("Window", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, WindowSize);
        UiKit.Panel(window);
        var message = UiKit.Element("Message", window.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(820f, 360f));
        var text = UiKit.Text(message, "", MESSAGE_SIZE, Palette.Text);
        var dialog = root.AddComponent<ConfirmationPanel>(d =>
        {
            d.messageText = text;
            d.background = veil;
            d.AnimatedPanel = panel;
        });
        return (root, window.Transform, dialog);
    }
}
