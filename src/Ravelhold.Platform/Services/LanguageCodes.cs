using System.Globalization;

namespace Ravelhold.Platform.Services;

/// <summary>Maps culture names ("ja", "zh-Hans", "fr-CA") to the languages the game tells apart.</summary>
public static class LanguageCodes
{
    /// <summary>The language of a culture name, or false when the name is not a culture at all.</summary>
    public static bool TryParse(string code, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        if (string.IsNullOrWhiteSpace(code)) return false;
        CultureInfo culture;
        try { culture = CultureInfo.GetCultureInfo(code.Trim(), predefinedOnly: true); }
        catch (CultureNotFoundException) { return false; }
        language = FromCulture(culture);
        return true;
    }

    /// <summary>
    /// The language of <paramref name="culture"/>: simplified Chinese only for the simplified script (zh-Hans, zh-CN,
    /// zh-SG), the invariant culture as unknown, a language the game does not tell apart as other.
    /// </summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        string name = culture.Name;
        switch (culture.TwoLetterISOLanguageName)
        {
            case "en": return SystemLanguage.English;
            case "ja": return SystemLanguage.Japanese;
            case "fr": return SystemLanguage.French;
            case "de": return SystemLanguage.German;
            case "it": return SystemLanguage.Italian;
            case "ru": return SystemLanguage.Russian;
            case "es": return SystemLanguage.Spanish;
            case "ko": return SystemLanguage.Korean;
            case "pt": return SystemLanguage.Portuguese;
            case "nl": return SystemLanguage.Dutch;
            case "pl": return SystemLanguage.Polish;
            case "tr": return SystemLanguage.Turkish;
            case "ar": return SystemLanguage.Arabic;
            case "zh":
                // Only the simplified script counts as simplified Chinese; a bare "zh" is ambiguous and treated as traditional.
                return name.Equals("zh-Hans", StringComparison.OrdinalIgnoreCase) || name.StartsWith("zh-Hans-", StringComparison.OrdinalIgnoreCase)
                       || name.Equals("zh-CN", StringComparison.OrdinalIgnoreCase) || name.Equals("zh-SG", StringComparison.OrdinalIgnoreCase)
                    ? SystemLanguage.ChineseSimplified
                    : SystemLanguage.ChineseTraditional;
            case "iv": return SystemLanguage.Unknown;
            default: return SystemLanguage.Other;
        }
    }
}
