using System.Text.Json;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.Localization;

/// <summary>
/// Reads the locale files: "locales/locales.json" lists the files in order (the first is the
/// fallback), each "locales/CODE.json" gives its language, its short code and its texts. A bad
/// file or entry is logged and skipped; the others still load. Builds definitions shared for the run.
/// </summary>
public static class LocaleFiles
{

    public const string ListFile = "locales/locales.json";

    /// <summary>The game's locales from its asset files.</summary>
    public static LocalesList Load() =>
        Load(GameAssets.ReadText(ListFile), code => GameAssets.ReadText("locales/" + code + ".json"));

    /// <summary>The locales named by <paramref name="listJson"/>, each read through <paramref name="readLocale"/>.</summary>
    public static LocalesList Load(string? listJson, Func<string, string?> readLocale)
    {
        var list = new LocalesList { name = "Locales" };
        foreach (var code in FileNames(listJson))
        {
            var text = readLocale(code);
            if (text is null)
            {
                Log.Error("Locale file locales/" + code + ".json is missing; the language is left out");
                continue;
            }
            var locale = Parse(text, code);
            if (locale is not null)
            {
                list.locales.Add(locale);
            }
        }
        return list;
    }

    /// <summary>One locale from its file text; null (logged) when the file cannot serve a language.</summary>
    public static LocaleDef? Parse(string json, string code)
    {
        string source = "locales/" + code + ".json";
        try
        {
            var root = JsonItem.Parse(json);
            if (root.Kind != JsonItemKind.Object)
            {
                Log.Error(source + ": expected an object with language, languageCode and texts");
                return null;
            }
            var locale = new LocaleDef { name = code };
            if (!TryLanguage(root, source, out locale.language))
            {
                return null;
            }
            locale.languageCode = root.TryGetMember("languageCode", out var c) && c.Kind == JsonItemKind.String
                ? c.GetString()
                : code.ToUpperInvariant();
            if (!root.TryGetMember("texts", out var texts) || texts.Kind != JsonItemKind.Object)
            {
                Log.Error(source + ": \"texts\" is missing or not an object; the language has no texts");
                return locale;
            }
            foreach (var entry in texts.Members)
            {
                if (entry.Value.Kind != JsonItemKind.String)
                {
                    Log.Error(source + ": the text of \"" + entry.Name + "\" is not a string; the key is left out");
                    continue;
                }
                if (!locale.keys.TryAdd(entry.Name, entry.Value.GetString()))
                {
                    Log.Warning(source + ": \"" + entry.Name + "\" is given twice; the first text is kept");
                }
            }
            return locale;
        }
        // A filter, not a typed catch: a catch clause's type is loaded with its method, and this
        // one would load the framework's JSON library at start-up for a type it never throws then.
        catch (Exception ex) when (ex is JsonException)
        {
            Log.Error(source + " is not valid JSON: " + ex.Message + "; the language is left out");
            return null;
        }
    }

    private static List<string> FileNames(string? listJson)
    {
        var names = new List<string>();
        if (listJson is null)
        {
            return names;
        }
        try
        {
            var root = JsonItem.Parse(listJson);
            if (root.Kind != JsonItemKind.Object
                || !root.TryGetMember("locales", out var locales)
                || locales.Kind != JsonItemKind.Array)
            {
                Log.Error(ListFile + ": expected an object with a \"locales\" array");
                return names;
            }
            foreach (var item in locales.Items)
            {
                string? code = item.Kind == JsonItemKind.String ? item.GetString() : null;
                // A locale's name is a plain file name: no folder separators, no extension. (Three
                // characters searched directly: a search table built for them is compiled at start-up.)
                if (string.IsNullOrWhiteSpace(code) || code.AsSpan().IndexOfAny('/', '\\', '.') >= 0)
                {
                    Log.Error(ListFile + ": " + item.RawText + " is not a locale file name; it is skipped");
                    continue;
                }
                names.Add(code);
            }
        }
        catch (Exception ex) when (ex is JsonException)
        {
            Log.Error(ListFile + " is not valid JSON: " + ex.Message);
        }
        return names;
    }

    private static bool TryLanguage(JsonItem root, string source, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        // The non-generic parse: the generic one over the language enumeration is framework code
        // that start-up would compile.
        if (root.TryGetMember("language", out var l) && l.Kind == JsonItemKind.String
            && Enum.TryParse(typeof(SystemLanguage), l.GetString(), ignoreCase: false, out object? named)
            && named is SystemLanguage parsed
#pragma warning disable CA2263 // the generic overload is the start-up compile this avoids
            && Enum.IsDefined(typeof(SystemLanguage), parsed) && parsed != SystemLanguage.Unknown
#pragma warning restore CA2263
            && !int.TryParse(l.GetString(), out _))
        {
            language = parsed;
            return true;
        }
        Log.Error(source + ": \"language\" must name a language such as English or French; the language is left out");
        return false;
    }
}
