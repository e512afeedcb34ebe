namespace ZORV.KestroToolkit.Localization;

/// <summary>
/// The one lookup rule of localised texts, with visible markers: "#####" when there is no
/// locale, the key between "#" signs when the locale lacks it. Stateless.
/// </summary>
public static class LocalizationUtils
{
    public const string noLocale = "#####";
    public const string empty = "";

    /// <summary>The text of <paramref name="key"/> in <paramref name="locale"/>, or a marker that shows the gap.</summary>
    public static string Localize(LocaleDef? locale, string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return empty;
        }
        if (locale is null)
        {
            return noLocale;
        }
        if (locale.keys is not null && locale.keys.TryGetValue(key, out var text))
        {
            return text;
        }
        return "#" + key + "#";
    }
}
