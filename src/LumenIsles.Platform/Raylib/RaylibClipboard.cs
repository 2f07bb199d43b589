using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform;

/// <summary>The OS clipboard through the window library; called on the window's thread only.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText(int maxLength)
    {
        string? text = RL.GetClipboardText_();
        return text is null || text.Length > maxLength ? "" : text;
    }

    public void SetText(string text) => RL.SetClipboardText(text ?? "");
}
