using System.Globalization;
using LumenIsles.Platform;

namespace LumenIsles.Localization;

/// <summary>A text of the string tables in the current language, with its {0}, {1}… filled in; the key itself where no table has it.</summary>
public static class Texts
{
    public static string Get(string key) => Engine.Current.Get<Localization>()?.GetLocalizedValue(key) ?? key;

    public static string Format(string key, params string[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        string text = Get(key);
        for (int i = 0; i < values.Length; i++) text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", values[i], StringComparison.Ordinal);
        return text;
    }
}
