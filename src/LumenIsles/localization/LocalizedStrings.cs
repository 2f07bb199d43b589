using System.Text.Json.Serialization;

namespace LumenIsles.Localization;

/// <summary>One entry of a string table.</summary>
public sealed class LocalizationString
{
    public string? Key { get; set; }

    public string? Value { get; set; }
}

/// <summary>
/// One language's string table as stored in assets/Localizations/&lt;code&gt;.json:
/// <c>{"LocalizationList":[{"Key":…,"Value":…},…]}</c>. File order matters: a lookup takes the first entry of a key.
/// </summary>
public sealed class LocalizedStrings
{
    public List<LocalizationString> LocalizationList { get; set; } = [];
}

[JsonSourceGenerationOptions(ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(LocalizedStrings))]
internal sealed partial class LocalizationJson : JsonSerializerContext;
