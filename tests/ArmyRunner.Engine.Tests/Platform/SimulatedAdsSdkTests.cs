/*
 * Drives the simulated ads service through initialisation, loading, showing and banners by
 * stepping a headless host in 0.1 s frames, so delays are checked by counting frames. Start
 * installs the service with short known delays and registers one Recorder as both show listener
 * and initialisation listener, so its single list also proves the order of events across the two.
 * A show needs initialisation and a finished load first, which is why the show and banner tests
 * step ten frames before they act.
 */
namespace ArmyRunner.Engine.Tests.Platform;

/// <summary>The simulated advertising service on its own: timing, fill, listeners, banner, allocations.</summary>
public class SimulatedAdsSdkTests
{
    private sealed class Recorder : IAdsShowListener, IAdsInitializationListener
    {
        public List<string> Events { get; } = new();

        public void OnAdsReady(string placementId) => Events.Add("ready " + placementId);

        public void OnAdsDidStart(string placementId) => Events.Add("start " + placementId);

        public void OnAdsDidError(string message) => Events.Add("error " + message);

        public void OnAdsDidFinish(string placementId, AdsShowResult result) => Events.Add("finish " + placementId + " " + result);

        public void OnInitializationComplete() => Events.Add("init");

        public void OnInitializationFailed(AdsInitializationError error, string message) => Events.Add("init failed " + error);
    }

    /// <summary>
    /// The adjust callback runs before Install, so a test can change a delay or the fill rate
    /// before the service sees the settings. Initialisation has been requested but not completed on
    /// return: no frame has run yet.
    /// </summary>
    private static (HeadlessHost Host, SimulatedAdsSdk Sdk, Recorder Recorder) Start(Action<AdsSimulatorSettings>? adjust = null, string gameId = "game")
    {
        var host = new HeadlessHost(0.1f);
        var settings = new AdsSimulatorSettings
        {
            initializationDelay = 0.5f,
            loadDelay = 0.3f,
            interstitialDuration = 1f,
            rewardedDuration = 2f,
            skipAfter = 0.5f,
            bannerLoadDelay = 0.2f,
        };
        adjust?.Invoke(settings);
        var sdk = SimulatedAdsSdk.Install(host.Runtime, settings);
        var recorder = new Recorder();
        sdk.AddListener(recorder);
        sdk.Initialize(gameId, testMode: false, enablePerPlacementLoad: false, recorder);
        return (host, sdk, recorder);
    }

    [Fact]
    public void InitialisationAndLoadsComeAfterTheirDelaysAndEachPlacementReportsReady()
    {
        var (host, sdk, recorder) = Start();
        Assert.Same(sdk, host.Runtime.GetSingleton<IAdsSdk>());
        // Four frames are 0.4 s, short of the 0.5 s initialisation delay; two more make 0.6 s and
        // pass it. Loading starts only then, so the 0.3 s loads are still pending at 0.6 s and
        // done at 0.9 s.
        host.Step(4);
        Assert.Empty(recorder.Events);
        host.Step(2);
        Assert.Equal(["init"], recorder.Events);
        Assert.False(sdk.IsReady("video"));
        host.Step(3);
        Assert.True(sdk.IsReady("video"));
        Assert.True(sdk.IsReady("rewardedVideo"));
        Assert.False(sdk.IsReady("unknown"));
        Assert.Equal(["init", "ready video", "ready rewardedVideo", "ready banner"], recorder.Events);
    }

    [Fact]
    public void AnEmptyGameIdFailsInitialisation()
    {
        var (host, sdk, recorder) = Start(gameId: "");
        host.Step(10);
        Assert.Equal(["init failed InvalidArgument"], recorder.Events);
        Assert.False(sdk.IsInitialized);
    }

    [Fact]
    public void WithoutFillAPlacementKeepsTryingAndNeverBecomesReady()
    {
        var (host, sdk, recorder) = Start(s => s.fillRate = 0f);
        // Forty frames are 4 s, room for many 0.3 s load attempts, all without fill.
        host.Step(40);
        Assert.False(sdk.IsReady("video"));
        // The settings object is read live: the next retry sees the new rate, and five frames (0.5
        // s) are enough for one to succeed.
        sdk.Settings.fillRate = 1f;
        host.Step(5);
        Assert.True(sdk.IsReady("video"));
    }

    [Fact]
    public void AShowIsReportedOnLaterFramesAndASecondShowMeanwhileFails()
    {
        var (host, sdk, recorder) = Start();
        host.Step(10);
        recorder.Events.Clear();
        sdk.Show("video");
        // Show only queues its report. The start of the first show and the error of the second
        // both arrive in the next frame, in call order, and meanwhile the other placement stops
        // being ready.
        Assert.Empty(recorder.Events);
        Assert.False(sdk.IsReady("rewardedVideo"));
        sdk.Show("rewardedVideo");
        host.Step();
        Assert.Equal(["start video", "error Another advertisement is already showing"], recorder.Events);
        Assert.True(sdk.Overlay.IsShowing);
        // Seven frames after Show is about 0.7 s, past the 0.5 s skip threshold but before the 1 s
        // interstitial would end by itself.
        host.Step(6);
        Assert.True(sdk.Overlay.SkipButton!.ActiveSelf);
        sdk.Skip();
        // Skipping hides the overlay at once, while the finish event waits for the next frame.
        Assert.False(sdk.Overlay.IsShowing);
        host.Step();
        Assert.Equal("finish video Skipped", recorder.Events[^1]);
        // Showing uses up the loaded advertisement, so the placement has to load again for 0.3 s;
        // four frames cover that.
        Assert.False(sdk.IsReady("video"));
        host.Step(4);
        Assert.True(sdk.IsReady("video"));
    }

    [Fact]
    public void TheCloseControlWorksOnlyOnceTheAdvertisementHasPlayed()
    {
        var (host, sdk, recorder) = Start();
        host.Step(10);
        sdk.Show("rewardedVideo");
        // Fifteen frames are 1.5 s of the 2 s rewarded duration, so Close is ignored and the
        // placement stays on show. Six more frames reach 2.1 s and bring up the button.
        host.Step(15);
        Assert.False(sdk.Overlay.CloseButton!.ActiveSelf);
        sdk.Close();
        Assert.Equal("rewardedVideo", sdk.ShowingPlacement);
        host.Step(6);
        Assert.True(sdk.Overlay.CloseButton.ActiveSelf);
        Assert.True(sdk.Overlay.CloseButton.GetComponent<Button>()!.Click());
        host.Step();
        Assert.Equal("finish rewardedVideo Finished", recorder.Events[^1]);
        Assert.Null(sdk.ShowingPlacement);
    }

    [Fact]
    public void TheBannerLoadsOnceShowsAtTheBottomAndStaysLoadedWhenHidden()
    {
        var (host, sdk, _) = Start();
        host.Step(10);
        string? error = null;
        int loaded = 0;
        sdk.SetBannerPosition(BannerPosition.BottomCenter);
        sdk.LoadBanner("banner", new BannerLoadOptions { loadCallback = () => loaded++, errorCallback = e => error = e });
        // The placement already reported ready during Start's loads, but the banner has its own
        // 0.2 s load. Showing it before that has run only logs a warning.
        sdk.ShowBanner("banner");
        Assert.False(sdk.IsBannerShowing);
        Assert.True(host.Log.Contains("banner banner is not loaded", LogLevel.Warning));
        host.Step(3);
        Assert.Equal(1, loaded);
        Assert.Null(error);
        sdk.ShowBanner("banner");
        Assert.True(sdk.IsBannerShowing);
        // Hiding without destroy keeps the banner loaded; hiding with destroy unloads it as well.
        sdk.HideBanner(destroy: false);
        Assert.False(sdk.IsBannerShowing);
        Assert.True(sdk.IsBannerLoaded);
        sdk.HideBanner(destroy: true);
        Assert.False(sdk.IsBannerLoaded);
    }

    [Fact]
    public void PlayingAnAdvertisementAllocatesNothingPerFrame()
    {
        var (host, sdk, _) = Start(s => s.rewardedDuration = 100f);
        host.Step(10);
        sdk.Show("rewardedVideo");
        // These frames take the one-time allocations of starting a show out of the measurement.
        // With the 100 s duration, the 120 frames (12 s) stay well inside playback.
        host.Step(20);
        // The counter covers the calling thread only, so the check relies on the host stepping on
        // this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards the result above: zero bytes would prove little if the advertisement had ended
        // early.
        Assert.Equal("rewardedVideo", sdk.ShowingPlacement);
    }
}
