using LumenIsles.Platform;

namespace LumenIsles.Localization;

/// <summary>
/// Binds the text element of its object to one key of the string tables and rewrites it whenever the language
/// changes. Without a localization the text keeps what the layout gave it.
/// </summary>
public sealed class LocalizedText : Component
{
    public string LocalizationKey = "";
    private Localization? localization;
    private Text? textMesh;

    protected override void OnCreate()
    {
        localization = Engine.Get<Localization>();
        textMesh = GetComponent<Text>();
        if (localization is null) return;
        localization.OnLanguageChanged += UpdateText;
        UpdateText();
    }

    protected override void OnDestroy()
    {
        if (localization.IsAlive()) localization!.OnLanguageChanged -= UpdateText;
    }

    private void UpdateText() => textMesh!.Value = localization!.GetLocalizedValue(LocalizationKey) ?? "";
}
