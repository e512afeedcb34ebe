using ArmyRunner.Engine;

namespace ZORV.ZorvVantle.Ads;

/// <summary>
/// Configuration of advertising: the service's settings per platform and the interstitial
/// frequency rule. Shared by the provider and the frequency manager for the run.
/// </summary>
public sealed class ZorvVantleDef : DefinitionAsset
{
    public ZorvVantlePlatformConf androidConf = new();
    public ZorvVantlePlatformConf iosConf = new();
    public bool testMode;
    public bool enablePerPlacementLoad;

    /// <summary>Finished games after which an interstitial is allowed whatever the time.</summary>
    public int maxNoAdsGames;

    /// <summary>Seconds of game time after the last advertisement (or the start) after which an interstitial is allowed.</summary>
    public float minDelayBetweenAds;
}
