using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>The rating page of each platform; the first entry for a platform wins.</summary>
public sealed class RatingConf : DefinitionAsset
{
    public List<RatingPlatformConf> platformsConf = new();
}
