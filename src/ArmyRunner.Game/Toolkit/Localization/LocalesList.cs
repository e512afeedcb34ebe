using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.Localization;

/// <summary>The available locales in order; the first is the fallback. A definition asset shared for the run.</summary>
public sealed class LocalesList : DefinitionAsset
{
    public List<LocaleDef> locales = new();
}
