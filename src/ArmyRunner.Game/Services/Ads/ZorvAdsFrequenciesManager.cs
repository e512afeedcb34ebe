using ArmyRunner.Engine;

namespace ZORV.ZorvVantle.Ads;

/// <summary>
/// The interstitial capping rule: an interstitial is allowed once enough games have finished
/// since the last advertisement, or enough game time has passed since it (or since the start).
/// The counters live for one run of the app and are never saved.
/// </summary>
public sealed class ZorvAdsFrequenciesManager : Component
{
    public ZorvVantleDef? zorvVantleDef;

    private int currentNoAdsGames;
    private float timeSinceLastAd;

    /// <summary>Games finished since the last advertisement.</summary>
    public int CurrentNoAdsGames => currentNoAdsGames;

    /// <summary>Game time of the last advertisement, or of the manager's first frame.</summary>
    public float TimeSinceLastAd => timeSinceLastAd;

    protected override void OnStart()
    {
        currentNoAdsGames = 0;
        timeSinceLastAd = Runtime.Clock.Time;
    }

    public bool CanShowInterstitial()
    {
        int maxGames = zorvVantleDef != null ? zorvVantleDef.maxNoAdsGames : 0;
        float minDelay = zorvVantleDef != null ? zorvVantleDef.minDelayBetweenAds : 0f;
        if (currentNoAdsGames >= maxGames)
        {
            return true;
        }
        return Runtime.Clock.Time >= timeSinceLastAd + minDelay;
    }

    public void UpdateNoAdsGamesNumber() => currentNoAdsGames++;

    public void AdsSeen()
    {
        currentNoAdsGames = 0;
        timeSinceLastAd = Runtime.Clock.Time;
    }
}
