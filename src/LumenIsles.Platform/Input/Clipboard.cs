namespace LumenIsles.Platform;

/// <summary>The system clipboard's text: the window host gives the OS's, a headless engine one of its own.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, at most <paramref name="maxLength"/> characters (longer text is none); empty when it holds no text.</summary>
    string GetText(int maxLength);

    void SetText(string text);
}

/// <summary>A clipboard that lives as long as its engine, for the headless host and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText(int maxLength) => _text.Length <= maxLength ? _text : "";

    public void SetText(string text) => _text = text ?? "";
}
