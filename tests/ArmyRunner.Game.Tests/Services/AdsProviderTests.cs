/*
 * Exercises the advertising provider, its controller and the facade through start-up, show
 * requests and banner requests, with the simulated service's failures chosen per test. A test
 * builds a ServicesFixture, whose setting changes are applied before the scene is built, then runs
 * frames and reads the log, the SDK's counters and the callback results. The fixture steps at 60
 * frames a second, so a limit of 30 frames means half a second of game time. Results are gathered
 * in lists, so a missing answer and a repeated one both fail the comparison.
 */
using ArmyRunner.Engine;
using ZORV;
using ZORV.ZorvVantle.Ads;

namespace ArmyRunner.Game.Tests.Services;

/// <summary>The provider over the simulated advertising service, in the real main scene.</summary>
public class AdsProviderTests
{
    public enum Ending
    {
        CloseAfterPlaying,
        Skip,
        /// <summary>
        /// The show is accepted and the failure arrives afterwards, unlike the two endings below,
        /// which are refused inside the call.
        /// </summary>
        PlaybackError,
        NoFill,
        InitialisationFails,
    }

    [Fact]
    public void StartUpInitialisesThenLoadsTheBannerAtTheBottomCentre()
    {
        using var f = new ServicesFixture();
        // No frame has run yet, so the wait for initialisation must begin while the scene is being
        // built.
        Assert.True(f.Log.Contains("Waiting for initialize ads armyrunner-sim-android", LogLevel.Info));
        f.Host.Step();
        Assert.True(f.Log.Contains("Waiting for load banner banner", LogLevel.Info));
        Assert.Equal("armyrunner-sim-android", f.Sdk.GameId);
        Assert.True(f.Sdk.TestMode);
        Assert.False(f.Services.Provider.KestroAdsIsInitialized);

        // Stops just short of the end of the simulated initialisation; the 30 frames allowed below
        // then bound its length to roughly 1.15 to 1.7 seconds.
        f.Seconds(1.15f);
        Assert.False(f.Log.Contains("ZorvVantle : Kestro Ads initialization complete."));
        Assert.True(f.Host.RunUntil(() => f.Services.Provider.KestroAdsIsInitialized, 30));
        Assert.Equal(1, f.Log.Count("ZorvVantle : Kestro Ads initialization complete.", LogLevel.Info));
        Assert.Equal(0, f.Sdk.BannerLoadRequests);

        // The routine checks every half second of game time: the load comes at the next check.
        Assert.True(f.Host.RunUntil(() => f.Sdk.BannerLoadRequests == 1, 31));
        Assert.Equal(BannerPosition.BottomCenter, f.Sdk.BannerPositionSet);
        Assert.True(f.Host.RunUntil(() => f.Services.Provider.BannerIsLoaded, 60));
        Assert.Equal(1, f.Log.Count("ZorvVantle : Banner Loaded", LogLevel.Info));
        // Two seconds cover about four more half-second checks, so a routine that did not end
        // after its request would raise the count to 2 or more.
        f.Seconds(2f);
        Assert.Equal(1, f.Sdk.BannerLoadRequests);
    }

    /// <summary>
    /// Only one cause is active per row: false empties the game id on a supported device, true
    /// keeps the id and marks the device unsupported. Either one must stop the start-up before its
    /// first wait message.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptyGameIdOrAnUnsupportedDeviceLeavesAdvertisingOffWithoutAWord(bool unsupported)
    {
        using var f = new ServicesFixture(
            s => s.supported = !unsupported,
            d => d.vantle.androidConf.gameId = unsupported ? d.vantle.androidConf.gameId : "");
        f.Seconds(3f);
        Assert.False(f.Log.Contains("Waiting for initialize ads"));
        Assert.False(f.Log.Contains("Waiting for load banner"));
        Assert.False(f.Sdk.IsInitialized);
        Assert.False(f.Services.Ads.RewardedVideoReady());
        var results = new List<AdResult>();
        // The answer has to come inside this call, since no frame runs before the list is checked.
        f.Services.Ads.ShowRewardedAd(results.Add);
        Assert.Equal([AdResult.Failed], results);
        Assert.True(f.Log.Contains("Rewarded ad provider not ready"));
    }

    /// <summary>
    /// Four seconds leave time for several banner checks after the failure, so a count of zero
    /// shows that the load depends on successful initialisation, not merely on initialisation
    /// having ended.
    /// </summary>
    [Fact]
    public void AFailedInitialisationIsLoggedWithItsCodeAndNoBannerIsLoaded()
    {
        using var f = new ServicesFixture(s => s.failInitialization = true);
        f.Seconds(4f);
        Assert.Equal(1, f.Log.Count("Kestro Ads initialization failed : InternalError - Simulated initialization failure", LogLevel.Info));
        Assert.Equal(0, f.Sdk.BannerLoadRequests);
        Assert.False(f.Services.Provider.KestroAdsIsInitialized);
    }

    /// <summary>
    /// No row pairs a rewarded advertisement with a skip, because its skip control is hidden under
    /// the default settings; the next test covers that.
    /// </summary>
    [Theory]
    [InlineData(true, Ending.CloseAfterPlaying, AdResult.Finished)]
    [InlineData(false, Ending.CloseAfterPlaying, AdResult.Finished)]
    [InlineData(false, Ending.Skip, AdResult.Skipped)]
    [InlineData(true, Ending.PlaybackError, AdResult.Failed)]
    [InlineData(false, Ending.PlaybackError, AdResult.Failed)]
    [InlineData(true, Ending.NoFill, AdResult.Failed)]
    [InlineData(false, Ending.NoFill, AdResult.Failed)]
    [InlineData(true, Ending.InitialisationFails, AdResult.Failed)]
    [InlineData(false, Ending.InitialisationFails, AdResult.Failed)]
    public void EveryShowRequestGetsExactlyOneCallback(bool rewarded, Ending ending, AdResult expected)
    {
        using var f = new ServicesFixture(s =>
        {
            s.failShow = ending == Ending.PlaybackError;
            s.fillRate = ending == Ending.NoFill ? 0f : 1f;
            s.failInitialization = ending == Ending.InitialisationFails;
        });
        string placement = rewarded ? "rewardedVideo" : "video";
        // Initialisation takes less than two seconds, so after three a placement is unavailable
        // only if the chosen ending makes it so.
        f.Seconds(3f);
        var results = new List<AdResult>();
        var ads = f.Services.Ads;
        if (rewarded)
        {
            ads.ShowRewardedAd(results.Add);
        }
        else
        {
            ads.ShowVideoAd(results.Add);
        }
        // A playback error counts as showable: the placement is ready and opens, and fails only
        // once it is on screen.
        bool canShow = ending is not (Ending.NoFill or Ending.InitialisationFails);
        Assert.Equal(canShow, f.Sdk.ShowingPlacement == placement);
        if (!canShow)
        {
            // Refused inside the call, with the controller's own message.
            Assert.Equal([expected], results);
            Assert.True(f.Log.Contains(rewarded ? "Rewarded ad provider not ready" : "Interstitial ad provider not ready"));
        }
        else if (ending == Ending.Skip)
        {
            f.Seconds(1.2f);
            f.Press(f.Sdk.Overlay.SkipButton);
        }
        else if (ending == Ending.CloseAfterPlaying)
        {
            // Checks both sides of the moment the close control appears: a rewarded advertisement
            // hides it at 4.5 s and offers it by 5.5 s, an interstitial hides it at 2.5 s and
            // offers it by 3.5 s.
            f.Seconds(rewarded ? 4.5f : 2.5f);
            Assert.False(f.Sdk.Overlay.CloseButton!.ActiveSelf);
            Assert.Empty(results);
            f.Seconds(1f);
            f.Press(f.Sdk.Overlay.CloseButton);
        }
        // Gives a playback error time to arrive and a wrong second callback time to show itself,
        // also for requests that were refused at once.
        f.Seconds(2f);
        Assert.Equal([expected], results);
        // The listener registered for the show must be gone, or it would also hear the result of
        // the next one.
        Assert.Equal(0, f.Sdk.ListenerCount);
        Assert.False(f.Sdk.Overlay.IsShowing);
        if (ending == Ending.PlaybackError)
        {
            Assert.Equal(1, f.Log.Count("Kestro Ads Error : Simulated playback error", LogLevel.Info));
        }
    }

    [Fact]
    public void ARewardedAdvertisementCannotBeSkippedAndCannotBeClosedBeforeItHasPlayed()
    {
        using var f = new ServicesFixture();
        f.UntilReady("rewardedVideo");
        var results = new List<AdResult>();
        f.Services.Ads.ShowRewardedAd(results.Add);
        f.Seconds(2f);
        Assert.False(f.Sdk.Overlay.SkipButton!.ActiveSelf);
        Assert.False(f.Sdk.Overlay.CloseButton!.ActiveSelf);
        // Calls the service directly, past the hidden controls, so the refusal must lie in the
        // service and not only in the overlay.
        f.Sdk.Skip();
        f.Sdk.Close();
        // A touch on the backdrop goes nowhere, and not to the game either.
        Assert.True(f.Host.Runtime.Input.UIBlocksTouch!(f.ScreenCentre));
        f.Host.HoldAt(f.ScreenCentre, 2);
        f.Seconds(0.5f);
        Assert.Empty(results);
        Assert.Equal("rewardedVideo", f.Sdk.ShowingPlacement);
    }

    /// <summary>
    /// Builds a listener by hand and calls its handlers in an order the simulator would not easily
    /// produce. The constructor registers it with the SDK, and the first outcome must both remove
    /// it and silence it, so the later finish adds no second result.
    /// </summary>
    [Fact]
    public void AnErrorEndsTheShowAndALaterFinishReachesNoListenerOfIt()
    {
        using var f = new ServicesFixture();
        var results = new List<AdResult>();
        var listener = new ZorvAdsListener(f.Sdk, results.Add);
        Assert.Equal(1, f.Sdk.ListenerCount);
        listener.OnAdsDidError("boom");
        listener.OnAdsDidFinish("video", AdsShowResult.Finished);
        Assert.Equal([AdResult.Failed], results);
        Assert.Equal(0, f.Sdk.ListenerCount);
        Assert.Equal(1, f.Log.Count("Kestro Ads Error : boom", LogLevel.Info));
    }

    [Fact]
    public void EachBannerRequestWaitsForTheLoadThenShowsItOnceAndEnds()
    {
        // Without the app shell: no main menu asks for the banner before the test does.
        using var f = new ServicesFixture(withApp: false);
        f.Host.Step();
        // Routines started by the scene itself may still be running, so the test counts relative
        // to this number.
        int baseline = f.Host.Runtime.Routines.Count;
        for (int i = 0; i < 3; i++)
        {
            MetaVantle.Instance!.ShowBanner();
        }
        Assert.Equal(3, f.Log.Count("Waiting for show banner banner", LogLevel.Info));
        Assert.Equal(baseline + 3, f.Host.Runtime.Routines.Count);
        // The requests come before the banner has loaded, so the limit of 400 frames, nearly 7
        // seconds, has to cover initialisation, the load and the routines' own checks.
        Assert.True(f.Host.RunUntil(() => f.Sdk.BannerShowRequests == 3, 400));
        Assert.Equal(3, f.Log.Count("ZorvVantle : Banner ready", LogLevel.Info));
        Assert.True(f.Sdk.IsBannerShowing);
        f.Host.Step();
        // One more frame lets finished routines leave the list; the total must then be below its
        // peak of baseline + 3.
        Assert.True(f.Host.Runtime.Routines.Count < baseline + 3);
        f.Seconds(2f);
        Assert.Equal(3, f.Sdk.BannerShowRequests);
        // The first child of the banner object is the visible strip. Its centre must match the
        // screen's to two decimals, and a Y below 10 puts it at the bottom edge.
        var strip = f.Sdk.Overlay.Banner!.Transform.Children[0].SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(f.ScreenCentre.X, strip.Center.X, 2);
        Assert.True(strip.Y < 10f);
    }

    [Fact]
    public void BannerRoutinesWaitingForAFailedLoadEndWhenTheProviderGoesAway()
    {
        using var f = new ServicesFixture(s => s.failBannerLoad = true);
        f.Seconds(3f);
        Assert.Equal(1, f.Log.Count("ZorvVantle : Banner Error: Simulated banner load failure", LogLevel.Info));
        // Taken after the load has failed, so the two requests below are what raises the count.
        int baseline = f.Host.Runtime.Routines.Count;
        MetaVantle.Instance!.ShowBanner();
        MetaVantle.Instance!.ShowBanner();
        f.Seconds(4f);
        // A failed load does not end the waiting: four seconds later both routines still run and
        // neither has shown anything.
        Assert.Equal(baseline + 2, f.Host.Runtime.Routines.Count);
        Assert.Equal(0, f.Sdk.BannerShowRequests);

        // Destroying the provider's object is what ends the waiting routines; the count may also
        // fall below the baseline, hence the loose comparison.
        f.Host.Runtime.Destroy(f.Services.Provider.SceneObject);
        f.Seconds(1f);
        Assert.True(f.Host.Runtime.Routines.Count <= baseline);
        Assert.Equal(0, f.Sdk.BannerShowRequests);
        Assert.False(f.Log.Contains("ZorvVantle : Banner ready"));
    }
}
