using LumenIsles.Platform;

namespace LumenIsles.Localization;

/// <summary>
/// Binds the text element of its object to one key of the string tables and rewrites it whenever the language
/// changes. Without a localization the text keeps what the layout gave it.
/// </summary>
public sealed class LocalizedText : Component
{
    public string LocalizationKey = "";
    private Localization? _localization;
    private Text? _textMesh;

    /// <summary>Binds <paramref name="text"/> to <paramref name="key"/>; returns the text.</summary>
    public static Text Bind(Text text, string key)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.GameObject.AddComponent<LocalizedText>(l => l.LocalizationKey = key);
        return text;
    }

    protected override void OnCreate()
    {
        _localization = Engine.Get<Localization>();
        _textMesh = GetComponent<Text>();
        if (_localization is null) return;
        _localization.OnLanguageChanged += UpdateText;
        UpdateText();
    }

    protected override void OnDestroy()
    {
        if (_localization.IsAlive()) _localization!.OnLanguageChanged -= UpdateText;
    }

    private void UpdateText() => _textMesh!.Value = _localization!.GetLocalizedValue(LocalizationKey) ?? "";
}
