using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>Makes dialogs from the two stored templates, fills them in and tints their background.</summary>
public sealed class OverlayPanels : Component
{
    /// <summary>A switched-off template with a <see cref="ConfirmationPanel"/> on its root, with confirm and cancel buttons.</summary>
    public GameObject? confirmationPanelPrefab;
    /// <summary>A switched-off template with a <see cref="ConfirmationPanel"/> on its root and one button.</summary>
    public GameObject? informationPanelPrefab;
    /// <summary>The tint of every new dialog's background.</summary>
    public Color backgroundColor = Palette.Dim;

    private static OverlayPanels Instance => Engine.Current.Get<OverlayPanels>()!;

    /// <summary>A new dialog asking to confirm, at the root of the current scene.</summary>
    public static ConfirmationPanel CreateNewConfirmationPanel(string message, Action? onCancel, Action? onConfirm) =>
        Create(Instance.confirmationPanelPrefab!, message, onCancel, onConfirm, cancelButtonActive: true);

    /// <summary>A new message dialog, at the root of the current scene; without its button only <see cref="ConfirmationPanel.Cancel"/> takes it away.</summary>
    public static ConfirmationPanel CreateNewInformationPanel(string message, Action? onCancel, bool cancelButtonActive) =>
        Create(Instance.informationPanelPrefab!, message, onCancel, null, cancelButtonActive);

    /// <summary>
    /// An information dialog that stays over the screens to come (a scene load does not take it away) until the
    /// player closes it; false, showing nothing, while the game has no overlay panels yet.
    /// </summary>
    public static bool ShowNotice(string message)
    {
        if (Engine.Current.Get<OverlayPanels>() is null) return false;
        CreateNewInformationPanel(message, null, true).GameObject.MarkPersistent();
        return true;
    }

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<OverlayPanels>() == this) Engine.Publish<OverlayPanels>(null);
    }

    private static ConfirmationPanel Create(GameObject template, string message, Action? onCancel, Action? onConfirm, bool cancelButtonActive)
    {
        var dialog = GameObject.Instantiate(template);
        // The template is kept switched off; its copy comes to life here.
        dialog.SetActive(true);
        var panel = dialog.GetComponent<ConfirmationPanel>()!;
        panel.Init(message, onCancel, onConfirm, cancelButtonActive);
        panel.SetBackgroundColor(Instance.backgroundColor);
        return panel;
    }
}
