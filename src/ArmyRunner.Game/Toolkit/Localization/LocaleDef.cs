using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.Localization;

/// <summary>
/// One language's texts: the device language it serves, the short code the debug buttons show,
/// and the key → text dictionary. A definition asset loaded with the content, shared for the run.
/// </summary>
public sealed class LocaleDef : DefinitionAsset
{
    public SystemLanguage language = SystemLanguage.Unknown;

    public string languageCode = "";

    public KeysDic keys = new();

    /// <summary>Previews this locale: makes it the current one of the scene's manager and announces it.</summary>
    public void Test()
    {
        var manager = LocalizationManager.Instance;
        if (manager == null)
        {
            Log.Warning("No LocalizationManager in the scene to preview locale " + name);
            return;
        }
        manager.TestLocale(this);
    }

    /// <summary>Key → translated text; keys compare by ordinal equality.</summary>
    public sealed class KeysDic : SerializableDictionary<string, string>
    {
    }
}
