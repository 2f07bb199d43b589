using LumenIsles.Platform;

namespace LumenIsles.UI;

/// <summary>
/// A dialog over whatever screen shows: a message and a cancel (or only) button, and on a confirmation dialog a
/// confirm button too. Its template's panel opens it by itself; answering runs the caller's callback, slides the
/// dialog away and destroys it.
/// </summary>
public sealed class ConfirmationPanel : Component
{
    public Text? messageText;
    public Image? background;
    /// <summary>The cancel button, or the only one of an information dialog.</summary>
    public AnimatedButton? cancelButton;
    public AnimatedButton? confirmButton;
    /// <summary>Shows and hides the dialog.</summary>
    public AnimatedPanel? AnimatedPanel;

    private Action? _onCancelAction;
    private Action? _onConfirmAction;

    /// <summary>Fills the dialog in; either callback may be null.</summary>
    public void Init(string message, Action? onCancel, Action? onConfirm, bool cancelButtonActive)
    {
        messageText!.Value = message;
        cancelButton!.GameObject.SetActive(cancelButtonActive);
        _onCancelAction = onCancel;
        _onConfirmAction = onConfirm;
    }

    public void Cancel()
    {
        _onCancelAction?.Invoke();
        Close();
    }

    public void Confirm()
    {
        _onConfirmAction?.Invoke();
        Close();
    }

    public void SetBackgroundColor(Color color) => background!.Color = color;

    // The buttons are wired here rather than in the template, so that every copy answers for itself.
    protected override void OnCreate()
    {
        cancelButton!.OnClick.Add(Cancel);
        confirmButton?.OnClick.Add(Confirm);
    }

    private void Close() => AnimatedPanel!.Close(GameObject.Destroy);
}
