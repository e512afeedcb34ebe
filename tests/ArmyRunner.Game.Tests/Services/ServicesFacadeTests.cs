/*
 * Covers the facade's registration, its consent and cross-promotion calls, and its answers when no
 * advertisement can be shown. Most tests use the main scene through AppFixture and reach the
 * facade through MetaVantle.Instance after one frame. The test without a provider instead wires
 * controller, adapter and frequency manager by hand on a bare host, so that requests pass through
 * them and fail at the controller.
 */
using ArmyRunner.Engine;
using ArmyRunner.Game.Tests.App;
using ZORV;
using ZORV.ZorvVantle;
using ZORV.ZorvVantle.Ads;

namespace ArmyRunner.Game.Tests.Services;

public class ServicesFacadeTests
{
    [Fact]
    public void TheMainSceneRegistersTheFacadeAndASecondOneOnlyWarns()
    {
        using var app = new AppFixture();
        app.Host.Step();
        var first = MetaVantle.Instance;
        Assert.True(first != null);
        Assert.Same(app.Scene.Services.Meta, first);

        // The first instance keeps its registration; the newcomer is neither registered nor
        // destroyed, and one warning reports it.
        var second = app.Host.Scene.CreateObject("Second").AddComponent<MetaVantle>();
        Assert.Same(first, MetaVantle.Instance);
        Assert.True(second != null);
        Assert.Equal(1, app.Host.Log.Count("There is more than one instance of type ZORV.MetaVantle", LogLevel.Warning));
    }

    [Fact]
    public void ConsentAndCrossPromotionAnswerWithoutDoingAnything()
    {
        using var app = new AppFixture();
        app.Host.Step();
        var meta = MetaVantle.Instance!;
        var answers = new List<bool>();
        meta.RequestGdprApplicability(answers.Add);
        Assert.Equal([false], answers);

        meta.ShowGDPRSettings();
        Assert.Equal(1, app.Host.Log.Count("ZORV.ZorvVantle.ZorvVantleAdapter : Trying to show GDPR settings is not supported.", LogLevel.Error));
        meta.ShowGDPRBanner();
        meta.ShowCrossPromo();
        meta.HideCrossPromo();
        // Collecting the whole error list shows that the three calls after the settings request
        // log no error of their own.
        var errors = app.Host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(["ZORV.ZorvVantle.ZorvVantleAdapter : Trying to show GDPR settings is not supported."], errors);
    }

    /// <summary>
    /// The controller is deliberately left without a provider. Callers must still get exactly one
    /// answer per request, and the error is logged again on each attempt rather than only the first
    /// time.
    /// </summary>
    [Fact]
    public void WithoutAProviderEveryRequestFailsOnceAndEachQueryLogs()
    {
        var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Services");
        var frequencies = obj.AddComponent<ZorvAdsFrequenciesManager>();
        // A limit of zero games makes the capping rule allow the interstitial, so the request gets
        // as far as the controller instead of being turned away earlier.
        frequencies.zorvVantleDef = new ZorvVantleDef { maxNoAdsGames = 0 };
        var ads = obj.AddComponent<ZorvAdsController>();
        var adapter = obj.AddComponent<ZorvVantleAdapter>();
        adapter.zorvAdsController = ads;
        adapter.zorvAdsFrequenciesManager = frequencies;
        host.Step();

        var results = new List<AdResult>();
        ads.ShowVideoAd(results.Add);
        Assert.Equal([AdResult.Failed], results);
        Assert.Equal(1, host.Log.Count("No video provider defined", LogLevel.Error));

        Assert.False(adapter.IsRewardedVideoAvailable());
        Assert.False(adapter.IsRewardedVideoAvailable());
        // One error came from the video request and one from each of the two queries, which makes
        // 3.
        Assert.Equal(3, host.Log.Count("No video provider defined", LogLevel.Error));

        var rewarded = new List<bool>();
        adapter.ShowRewardedVideo(rewarded.Add);
        Assert.Equal([false], rewarded);

        int completed = 0;
        // The caller is told that the interstitial is over even though nothing was shown;
        // otherwise a screen waiting for it would never continue.
        adapter.ShowInterstitial(() => completed++);
        Assert.Equal(1, completed);
        Assert.True(host.Log.Contains("Show interstitial", LogLevel.Info));
    }

    /// <summary>
    /// After a single frame neither enough games nor enough time has built up, so the rule refuses.
    /// The completion must still run inside the call, and the missing log text shows that no show
    /// was attempted.
    /// </summary>
    [Fact]
    public void AnInterstitialRefusedByTheCappingRuleCompletesAtOnceWithoutAnAdvertisement()
    {
        using var app = new AppFixture();
        app.Host.Step();
        int completed = 0;
        MetaVantle.Instance!.ShowInterstitial(() => completed++);
        Assert.Equal(1, completed);
        Assert.False(app.Host.Log.Contains("Show interstitial"));
    }
}
