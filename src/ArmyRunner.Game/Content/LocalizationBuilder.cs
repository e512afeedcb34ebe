using ArmyRunner.Engine;
using ZORV.KestroToolkit.Localization;

/// <summary>
/// Builds the scene's localisation manager over the game's locales (it picks the device language
/// as it goes live) and puts its language strip in the window's debug overlay.
/// </summary>
public static class LocalizationBuilder
{
    public static LocalizationManager Build(SceneObject root, LocalesList locales)
    {
        var obj = CharacterBuilder.Child(root, "Localization");
        var manager = obj.AddComponent<LocalizationManager>();
        manager.localesList = locales;
        manager.autoSetLang = true;
        (root.Scene is { } scene ? scene.Runtime : EngineRuntime.Current).DebugGuiDrawers.Add(manager.DrawDebug);
        return manager;
    }
}
