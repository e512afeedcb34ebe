/*
 * Checks the rule that decides whether an interstitial may be shown: enough finished games or
 * enough time since the last restart, whichever comes first. Make places a lone frequency manager
 * on a headless host and runs its first frame, from which time is counted. The tests then add
 * games and frames and ask the manager for its verdict.
 */
using ArmyRunner.Engine;
using ZORV.ZorvVantle.Ads;

namespace ArmyRunner.Game.Tests.Services;

public class FrequencyCappingTests
{
    /// <summary>
    /// A quarter second is exact in binary, so frame times add up without rounding and the boundary
    /// can be tested precisely: 239 frames give 59.75 s, 240 give 60 s.
    /// </summary>
    private const float Step = 0.25f;

    private static (HeadlessHost Host, ZorvAdsFrequenciesManager Manager) Make(int maxGames, float minDelay)
    {
        var host = new HeadlessHost(Step);
        var manager = host.Scene.CreateObject("Ads").AddComponent<ZorvAdsFrequenciesManager>();
        manager.zorvVantleDef = new ZorvVantleDef { maxNoAdsGames = maxGames, minDelayBetweenAds = minDelay };
        host.Step(); // the manager's first frame: the clock of the rule starts here
        return (host, manager);
    }

    /// <summary>
    /// Both limits are inclusive: the third game of 3 and the 60th second of 60 already allow. A
    /// limit of zero or below is met from the start, so it switches the capping off.
    /// </summary>
    [Theory]
    // max games, min delay, games finished, seconds after the first frame, allowed
    [InlineData(3, 60f, 0, 0f, false)]
    [InlineData(3, 60f, 2, 10f, false)]
    [InlineData(3, 60f, 3, 10f, true)]
    [InlineData(3, 60f, 0, 59.75f, false)]
    [InlineData(3, 60f, 0, 60f, true)]
    [InlineData(3, 60f, 5, 0f, true)]
    [InlineData(0, 60f, 0, 0f, true)]
    [InlineData(-1, 60f, 0, 0f, true)]
    [InlineData(3, 0f, 0, 0f, true)]
    [InlineData(3, -5f, 0, 0f, true)]
    public void EnoughGamesOrEnoughTimeAllowsAnInterstitial(int maxGames, float minDelay, int games, float seconds, bool allowed)
    {
        var (host, manager) = Make(maxGames, minDelay);
        for (int i = 0; i < games; i++)
        {
            manager.UpdateNoAdsGamesNumber();
        }
        host.Step((int)MathF.Round(seconds / Step));
        Assert.Equal(allowed, manager.CanShowInterstitial());
    }

    [Fact]
    public void AnAdvertisementSeenRestartsBothCounters()
    {
        var (host, manager) = Make(3, 60f);
        host.Step(240); // 60 s
        manager.UpdateNoAdsGamesNumber();
        manager.UpdateNoAdsGamesNumber();
        Assert.True(manager.CanShowInterstitial());

        manager.AdsSeen();
        Assert.Equal(0, manager.CurrentNoAdsGames);
        Assert.Equal(host.Runtime.Clock.Time, manager.TimeSinceLastAd);
        Assert.False(manager.CanShowInterstitial());
        // With 2 games out of 3 only time can allow the next one: 239 frames reach 59.75 s and are
        // refused, and one more frame reaches 60 s.
        host.Step(239);
        manager.UpdateNoAdsGamesNumber();
        manager.UpdateNoAdsGamesNumber();
        Assert.False(manager.CanShowInterstitial());
        host.Step();
        Assert.True(manager.CanShowInterstitial());
    }
}
