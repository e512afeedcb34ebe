using System.Globalization;

namespace ArmyRunner.Engine;

/// <summary>
/// Finds the device's language: on Linux from the first of <c>LC_ALL</c>, <c>LC_MESSAGES</c> and
/// <c>LANG</c> that is set and not empty (the POSIX precedence), elsewhere from the user's UI
/// culture; and maps language codes ("fr", "fr_FR.UTF-8", "pt-BR", "zh_TW") to the enumeration.
/// Stateless; the running engine keeps the answer in <see cref="EngineRuntime.SystemLanguage"/>.
/// </summary>
public static class SystemLanguages
{
    private static readonly string[] LinuxVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    // A switch over the codes rather than a table: a table holding this enumeration is framework
    // code compiled when the language is first looked up, where the switch is precompiled.
    private static SystemLanguage ByCode(string code) => code switch
    {
        "af" => SystemLanguage.Afrikaans,
        "ar" => SystemLanguage.Arabic,
        "eu" => SystemLanguage.Basque,
        "be" => SystemLanguage.Belarusian,
        "bg" => SystemLanguage.Bulgarian,
        "ca" => SystemLanguage.Catalan,
        "zh" => SystemLanguage.ChineseSimplified,
        "cs" => SystemLanguage.Czech,
        "da" => SystemLanguage.Danish,
        "nl" => SystemLanguage.Dutch,
        "en" => SystemLanguage.English,
        "et" => SystemLanguage.Estonian,
        "fo" => SystemLanguage.Faroese,
        "fi" => SystemLanguage.Finnish,
        "fr" => SystemLanguage.French,
        "de" => SystemLanguage.German,
        "el" => SystemLanguage.Greek,
        "he" => SystemLanguage.Hebrew,
        "iw" => SystemLanguage.Hebrew,
        "hu" => SystemLanguage.Hungarian,
        "is" => SystemLanguage.Icelandic,
        "id" => SystemLanguage.Indonesian,
        "in" => SystemLanguage.Indonesian,
        "it" => SystemLanguage.Italian,
        "ja" => SystemLanguage.Japanese,
        "ko" => SystemLanguage.Korean,
        "lv" => SystemLanguage.Latvian,
        "lt" => SystemLanguage.Lithuanian,
        "no" => SystemLanguage.Norwegian,
        "nb" => SystemLanguage.Norwegian,
        "nn" => SystemLanguage.Norwegian,
        "pl" => SystemLanguage.Polish,
        "pt" => SystemLanguage.Portuguese,
        "ro" => SystemLanguage.Romanian,
        "ru" => SystemLanguage.Russian,
        "sh" => SystemLanguage.SerboCroatian,
        "sr" => SystemLanguage.SerboCroatian,
        "hr" => SystemLanguage.SerboCroatian,
        "bs" => SystemLanguage.SerboCroatian,
        "sk" => SystemLanguage.Slovak,
        "sl" => SystemLanguage.Slovenian,
        "es" => SystemLanguage.Spanish,
        "sv" => SystemLanguage.Swedish,
        "th" => SystemLanguage.Thai,
        "tr" => SystemLanguage.Turkish,
        "uk" => SystemLanguage.Ukrainian,
        "vi" => SystemLanguage.Vietnamese,
        _ => SystemLanguage.Unknown,
    };

    /// <summary>The device language as this process sees it now.</summary>
    public static SystemLanguage Detect() =>
        OperatingSystem.IsLinux() ? FromEnvironment(Environment.GetEnvironmentVariable) : FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>
    /// The language of the first locale variable that is set; <see cref="SystemLanguage.Unknown"/>
    /// when none is, or when the one in force names no language ("C", "POSIX").
    /// </summary>
    public static SystemLanguage FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in LinuxVariables)
        {
            var value = variable(name);
            if (!string.IsNullOrEmpty(value))
            {
                return FromCode(value);
            }
        }
        return SystemLanguage.Unknown;
    }

    /// <summary>The language of a culture (its two-letter code; Chinese split by script).</summary>
    public static SystemLanguage FromCulture(CultureInfo culture) =>
        culture.Name.Length == 0 ? SystemLanguage.Unknown : FromCode(culture.Name);

    /// <summary>
    /// Maps a language code with optional territory, encoding and modifier
    /// ("de", "de_AT.UTF-8@euro", "zh-Hant-TW", "PT_br") or an enumeration name ("French")
    /// to a language; anything else is <see cref="SystemLanguage.Unknown"/>.
    /// </summary>
    public static SystemLanguage FromCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            return SystemLanguage.Unknown;
        }
        string trimmed = code.Trim();
        // Where a POSIX locale's codeset (".UTF-8") or modifier ("@euro") begins (two characters
        // searched directly: a search table built for them is compiled at start-up).
        int cut = trimmed.AsSpan().IndexOfAny('.', '@');
        if (cut >= 0)
        {
            trimmed = trimmed[..cut];
        }
        string[] parts = trimmed.Replace('-', '_').Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return SystemLanguage.Unknown;
        }
        string language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            return IsTraditionalChinese(parts) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        var found = ByCode(language);
        if (found != SystemLanguage.Unknown)
        {
            return found;
        }
        if (parts.Length == 1 && language.Length > 3
            && Enum.TryParse<SystemLanguage>(parts[0], ignoreCase: true, out var named)
            && Enum.IsDefined(named))
        {
            return named;
        }
        return SystemLanguage.Unknown;
    }

    private static bool IsTraditionalChinese(string[] parts)
    {
        for (int i = 1; i < parts.Length; i++)
        {
            string p = parts[i].ToUpperInvariant();
            if (p is "HANT" or "TW" or "HK" or "MO")
            {
                return true;
            }
        }
        return false;
    }
}
