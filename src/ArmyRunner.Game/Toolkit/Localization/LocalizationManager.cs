using System.Globalization;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.Localization;

/// <summary>
/// The scene's language: picks the current locale from the device language at creation (when
/// <see cref="autoSetLang"/> is set), falls back to the first locale of the list, and raises
/// <see cref="OnLangChanged"/> after each choice. A scene singleton that lives with the scene.
/// </summary>
public sealed class LocalizationManager : UniqueInstance<LocalizationManager>
{
    public LocalesList? localesList;

    public bool autoSetLang;

    /// <summary>Raised after the current locale is chosen or changed.</summary>
    public SceneEvent OnLangChanged = new();

    /// <summary>The locale in use; null until a language is set.</summary>
    public LocaleDef? CurrentLocale { get; set; }

    protected override void AwakeInstance()
    {
        if (autoSetLang)
        {
            SetLanguage(Runtime.SystemLanguage);
        }
    }

    // A debug overlay may have been given the language strip; a destroyed manager leaves it.
    protected override void OnDestroy() => Runtime.DebugGuiDrawers.Remove(DrawDebug);

    /// <summary>
    /// Makes the first locale serving <paramref name="lang"/> current (the device language when
    /// <paramref name="lang"/> is <see cref="SystemLanguage.Unknown"/>), or the first locale of
    /// the list when none does; then raises <see cref="OnLangChanged"/>.
    /// </summary>
    public void SetLanguage(SystemLanguage lang)
    {
        CurrentLocale = null;
        var locales = localesList is null ? null : localesList.locales;
        if (locales is null || locales.Count == 0)
        {
            Log.Error("No locale defined", this);
            return;
        }
        if (lang == SystemLanguage.Unknown)
        {
            lang = Runtime.SystemLanguage;
        }
        foreach (var locale in locales)
        {
            if (locale is not null && locale.language == lang)
            {
                CurrentLocale = locale;
                break;
            }
        }
        if (CurrentLocale is null)
        {
            CurrentLocale = locales[0];
            Log.Info("No specific locale found for language" + lang + ". Using default : " + CurrentLocale.language, this);
        }
        OnLangChanged.Invoke();
    }

    public string Localize(string? key) => LocalizationUtils.Localize(CurrentLocale, key);

    /// <summary>
    /// The text of <paramref name="key"/> with <paramref name="args"/> substituted; a text that is
    /// not a valid format for these arguments is logged as a warning and returned as it stands.
    /// </summary>
    public string LocalizeFormat(string? key, params object?[] args)
    {
        string format = LocalizationUtils.Localize(CurrentLocale, key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Locale key {0} does not match the required format", key), this);
            return format;
        }
    }

    /// <summary>Makes <paramref name="locale"/> current without looking at languages, and announces it.</summary>
    public void TestLocale(LocaleDef? locale)
    {
        CurrentLocale = locale;
        OnLangChanged.Invoke();
    }

    /// <summary>
    /// A debug strip: "Lang :" and one button per locale, captioned with its code; a press picks
    /// that locale's language. Draws on the engine's debug GUI when the host has one.
    /// </summary>
    public void DrawDebug() => DrawDebug(Runtime.DebugGui);

    public void DrawDebug(IDebugGui? gui)
    {
        if (gui is null)
        {
            return;
        }
        gui.BeginHorizontal("Box");
        gui.Label("Lang :");
        var locales = localesList is null ? null : localesList.locales;
        if (locales is not null)
        {
            for (int i = 0; i < locales.Count; i++)
            {
                var locale = locales[i];
                if (locale is not null && gui.Button(locale.languageCode))
                {
                    SetLanguage(locale.language);
                }
            }
        }
        gui.EndHorizontal();
    }
}
