/*
 * Runs start-up, placement loads, the current show and the banner as small state machines, which
 * public calls set going and LateFrame moves forward. A call records a state and, where there is a
 * wait, a due time on the unscaled clock that LateFrame later checks. Show events pass through the
 * pending queue, which Deliver hands to the registered listeners as the last step of LateFrame,
 * while initialisation and banner callbacks are invoked directly when their step ends.
 * Initialisation must succeed before a placement can load, and one advertisement at most plays at
 * a time.
 */
namespace ArmyRunner.Engine;

/// <summary>
/// An advertising service that runs inside the engine, for the desktop and headless hosts: it
/// starts after a delay, loads each known placement a moment after start-up and after each
/// show (filling at the configured rate), plays a placeholder advertisement on the UI canvas
/// that the player closes or skips through real buttons, and shows a banner strip. Everything
/// is timed by the engine's unscaled clock and delivered on the main thread, one frame or more
/// after the call that caused it. Registered with <see cref="Install"/> for the engine's life.
/// </summary>
public sealed class SimulatedAdsSdk : EngineSystem, IAdsSdk
{
    /// <summary>
    /// Filled when initialisation succeeds, from the ids in the settings at that moment; an id that
    /// is not a key here cannot be shown.
    /// </summary>
    private readonly Dictionary<string, Placement> placements = new(StringComparer.Ordinal);
    private readonly List<IAdsShowListener> listeners = new(4);
    /// <summary>
    /// Copy of the listeners taken for each event, so that callbacks can change the real list while
    /// the copy is being walked. Reused to avoid an allocation per event.
    /// </summary>
    private readonly List<IAdsShowListener> listenerScratch = new(4);
    /// <summary>
    /// Show events in the order they happened, waiting for the next Deliver. Initialisation and
    /// banner results do not pass through here.
    /// </summary>
    private readonly List<Pending> pending = new(8);
    private readonly List<Pending> pendingScratch = new(8);
    /// <summary>
    /// Seeded, so the same order of draws gives the same fills on each run. Placement and banner
    /// loads share it, and a fill rate of 1 or more draws nothing from it.
    /// </summary>
    private readonly Random fill;

    /// <summary>
    /// Stays null until something has to be displayed. Code that only hides or updates uses this
    /// field with a null check, so it does not build the screens for nothing.
    /// </summary>
    private AdsPlaceholderOverlay? overlay;
    private InitState initState;
    private float initAt;
    private IAdsInitializationListener? initListener;
    private string gameId = "";

    /// <summary>
    /// The id of the playing advertisement, and also the flag that one is playing. The three fields
    /// below mean something only while this is not null.
    /// </summary>
    private string? showing;
    private float showStart;
    private bool showSkippable;
    private float showDuration;

    /// <summary>
    /// One slot for the banner: its state, due time, callbacks and placement describe the latest
    /// LoadBanner call.
    /// </summary>
    private BannerState bannerState;
    private float bannerReadyAt;
    private BannerLoadOptions? bannerOptions;
    private string bannerPlacement = "";
    private BannerPosition bannerPosition = BannerPosition.BottomCenter;

    public SimulatedAdsSdk(AdsSimulatorSettings? settings = null, int fillSeed = 1)
    {
        Settings = settings ?? new AdsSimulatorSettings();
        fill = new Random(fillSeed);
    }

    private enum InitState
    {
        None,
        Initializing,
        Initialized,
        Failed,
    }

    private enum BannerState
    {
        None,
        Loading,
        Loaded,
    }

    private enum PendingKind
    {
        Ready,
        Start,
        Error,
        Finish,
    }

    /// <summary>The behaviour switches; changes take effect from the next frame.</summary>
    public AdsSimulatorSettings Settings { get; set; }

    public bool IsSupported => Settings.supported;

    public bool IsInitialized => initState == InitState.Initialized;

    /// <summary>The game id given at initialisation, and whether test mode was asked for.</summary>
    public string GameId => gameId;

    public bool TestMode { get; private set; }

    public bool PerPlacementLoad { get; private set; }

    /// <summary>The placement of the advertisement playing now, or null.</summary>
    public string? ShowingPlacement => showing;

    public bool IsBannerLoaded => bannerState == BannerState.Loaded;

    public bool IsBannerShowing => overlay is not null && overlay.IsBannerShowing;

    public BannerPosition BannerPositionSet => bannerPosition;

    /// <summary>How many banner loads were asked for (tests read it).</summary>
    public int BannerLoadRequests { get; private set; }

    /// <summary>How many times a banner show was asked for (tests read it).</summary>
    public int BannerShowRequests { get; private set; }

    public int ListenerCount => listeners.Count;

    /// <summary>The placeholder screens (built on first use).</summary>
    public AdsPlaceholderOverlay Overlay => overlay ??= new AdsPlaceholderOverlay(Runtime, Close, Skip);

    /// <summary>Adds the service to an engine and registers it as the engine's <see cref="IAdsSdk"/>.</summary>
    public static SimulatedAdsSdk Install(EngineRuntime runtime, AdsSimulatorSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var sdk = runtime.AddSystem(new SimulatedAdsSdk(settings));
        runtime.SetSingleton<IAdsSdk>(sdk);
        return sdk;
    }

    /// <summary>
    /// Accepted from the None and Failed states, so a failed start can be tried again. The outcome
    /// is decided later, in FinishInitialization: asked for at 10 s with a delay of 1.2 s, it comes
    /// in the first LateFrame at or after 11.2 s.
    /// </summary>
    public void Initialize(string gameId, bool testMode, bool enablePerPlacementLoad, IAdsInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (initState is InitState.Initializing or InitState.Initialized)
        {
            Runtime.Log.Warning("Simulated ads: initialisation was already asked for; ignored", this);
            return;
        }
        // A null id becomes empty, which FinishInitialization reports to the listener as an
        // invalid argument.
        this.gameId = gameId ?? "";
        TestMode = testMode;
        PerPlacementLoad = enablePerPlacementLoad;
        initListener = listener;
        initState = InitState.Initializing;
        initAt = Now + Math.Max(0f, Settings.initializationDelay);
    }

    /// <summary>
    /// False for every placement while an advertisement is playing, even for one that is already
    /// loaded.
    /// </summary>
    public bool IsReady(string placementId)
        => IsInitialized && showing is null && placementId is not null
            && placements.TryGetValue(placementId, out var p) && p.Loaded;

    public void AddListener(IAdsShowListener listener)
    {
        // Adding the same listener twice has no effect, so it hears each event once.
        if (listener is not null && !listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    public void RemoveListener(IAdsShowListener listener) => listeners.Remove(listener);

    /// <summary>
    /// Refusals are queued as errors for the listeners instead of being thrown, so callers learn of
    /// them the same way as a playback failure.
    /// </summary>
    public void Show(string placementId)
    {
        if (!IsInitialized)
        {
            Queue(PendingKind.Error, placementId, "Advertising is not initialized");
            return;
        }
        if (showing is not null)
        {
            Queue(PendingKind.Error, placementId, "Another advertisement is already showing");
            return;
        }
        if (placementId is null || !placements.TryGetValue(placementId, out var placement) || !placement.Loaded)
        {
            Queue(PendingKind.Error, placementId ?? "", "Placement " + placementId + " is not ready");
            return;
        }
        // Showing uses up the loaded advertisement; the placement must load again before its next
        // show.
        placement.Loaded = false;
        showing = placementId;
        showStart = Now;
        // Read once here, so changing these settings does not alter the show in progress. With the
        // defaults, "video" is skippable and runs 3 s, while "rewardedVideo" is not and runs 5 s.
        showSkippable = Settings.skippablePlacements.Contains(placementId);
        showDuration = Math.Max(0f, showSkippable ? Settings.interstitialDuration : Settings.rewardedDuration);
        Overlay.Open(placementId, !showSkippable, showDuration);
        Queue(PendingKind.Start, placementId, "");
    }

    /// <summary>
    /// Read when ShowBanner is called, so a banner already on screen is not moved by this.
    /// </summary>
    public void SetBannerPosition(BannerPosition position) => bannerPosition = position;

    public void LoadBanner(string placementId, BannerLoadOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        BannerLoadRequests++;
        bannerPlacement = placementId ?? "";
        bannerOptions = options;
        bannerState = BannerState.Loading;
        bannerReadyAt = Now + Math.Max(0f, Settings.bannerLoadDelay);
    }

    public void ShowBanner(string placementId)
    {
        BannerShowRequests++;
        // The id must match the one given to LoadBanner, with the same letter case, and its load
        // must have completed.
        if (bannerState != BannerState.Loaded || !string.Equals(placementId, bannerPlacement, StringComparison.Ordinal))
        {
            Runtime.Log.Warning("Simulated ads: banner " + placementId + " is not loaded; nothing shown", this);
            return;
        }
        Overlay.ShowBanner(placementId, bannerPosition);
    }

    public void HideBanner(bool destroy)
    {
        overlay?.HideBanner();
        // Without destroy the state stays Loaded and ShowBanner works again at once; with it,
        // LoadBanner has to come first.
        if (destroy)
        {
            bannerState = BannerState.None;
        }
    }

    /// <summary>The close control: ends a played advertisement as finished.</summary>
    public void Close()
    {
        // Does nothing before the full duration has played: a 3 s advertisement ignores a close at
        // 2.9 s and accepts it at 3 s.
        if (showing is null || Now - showStart < showDuration)
        {
            return;
        }
        End(PendingKind.Finish, AdsShowResult.Finished, "");
    }

    /// <summary>The skip control: ends a skippable advertisement as skipped.</summary>
    public void Skip()
    {
        if (showing is null || !showSkippable)
        {
            return;
        }
        End(PendingKind.Finish, AdsShowResult.Skipped, "");
    }

    /// <summary>
    /// The order matters. Initialisation runs before loads and the banner, so both can use a
    /// service that started in this same frame, and Deliver runs last, so events queued by the
    /// steps above reach listeners without waiting another frame.
    /// </summary>
    public override void LateFrame()
    {
        float now = Now;
        if (initState == InitState.Initializing && now >= initAt)
        {
            FinishInitialization(now);
        }
        if (initState == InitState.Initialized)
        {
            AdvanceLoads(now);
        }
        if (bannerState == BannerState.Loading && now >= bannerReadyAt)
        {
            FinishBannerLoad();
        }
        if (showing is not null)
        {
            AdvanceShow(now);
        }
        Deliver();
    }

    public override string ToString() => "SimulatedAdsSdk";

    private float Now => Runtime.Clock.UnscaledTime;

    private void FinishInitialization(float now)
    {
        var listener = initListener!;
        if (string.IsNullOrEmpty(gameId))
        {
            initState = InitState.Failed;
            listener.OnInitializationFailed(AdsInitializationError.InvalidArgument, "The game id is empty");
            return;
        }
        if (Settings.failInitialization)
        {
            initState = InitState.Failed;
            listener.OnInitializationFailed(AdsInitializationError.InternalError, "Simulated initialization failure");
            return;
        }
        // The state and the placements are set before the listener is called, so its callback
        // already sees an initialised service.
        initState = InitState.Initialized;
        foreach (var id in Settings.placements)
        {
            // Skips an id that is listed twice in the settings, as Add throws on a duplicate key.
            if (!placements.ContainsKey(id))
            {
                placements.Add(id, new Placement { LoadAt = now + Settings.loadDelay });
            }
        }
        listener.OnInitializationComplete();
    }

    private void AdvanceLoads(float now)
    {
        foreach (var (id, placement) in placements)
        {
            // The playing placement is no longer marked loaded and its old due time has passed, so
            // without the check against showing it would reload during its own show.
            if (placement.Loaded || id == showing || now < placement.LoadAt)
            {
                continue;
            }
            // NextDouble gives a value from 0 up to but not including 1, so a rate of 0 never
            // fills and a rate of 0.25 fills about one try in four.
            if (Settings.fillRate >= 1f || fill.NextDouble() < Settings.fillRate)
            {
                placement.Loaded = true;
                Queue(PendingKind.Ready, id, "");
            }
            else
            {
                // Waits at least 0.1 s, so that a load delay of 0 does not cause a new try on
                // every frame.
                placement.LoadAt = now + Math.Max(0.1f, Settings.loadDelay);
            }
        }
    }

    private void FinishBannerLoad()
    {
        var options = bannerOptions;
        // Initialisation is checked when the load ends, not when it was asked for. With the
        // default delays, a banner requested 0.7 s after Initialize is due at 1.3 s, after the
        // service has started at 1.2 s, and can load.
        if (Settings.failBannerLoad || !IsInitialized)
        {
            bannerState = BannerState.None;
            options?.errorCallback?.Invoke(IsInitialized ? "Simulated banner load failure" : "Advertising is not initialized");
            return;
        }
        if (Settings.fillRate < 1f && fill.NextDouble() >= Settings.fillRate)
        {
            bannerState = BannerState.None;
            options?.errorCallback?.Invoke("No fill for placement " + bannerPlacement);
            return;
        }
        // Set before the callback runs, so the callback can call ShowBanner straight away.
        bannerState = BannerState.Loaded;
        options?.loadCallback?.Invoke();
    }

    private void AdvanceShow(float now)
    {
        float elapsed = now - showStart;
        // Tested before the automatic close, so if both are due in the same frame the show ends as
        // an error.
        if (Settings.failShow && elapsed >= Settings.failAfter)
        {
            End(PendingKind.Error, AdsShowResult.Failed, "Simulated playback error");
            return;
        }
        // Counts from the end of the playing time: a 3 s show with a value of 2 closes at 5 s.
        // Close then finds its own duration check already met.
        if (Settings.autoCloseAfter > 0f && elapsed >= showDuration + Settings.autoCloseAfter)
        {
            Close();
            return;
        }
        overlay?.Update(elapsed, showDuration, showSkippable && elapsed >= Settings.skipAfter);
    }

    /// <summary>
    /// The common end of a show, whether closed, skipped or failed. Requires showing to be set.
    /// </summary>
    private void End(PendingKind kind, AdsShowResult result, string message)
    {
        string id = showing!;
        // Cleared before the event is delivered, so a listener can start another loaded placement
        // from its finish callback.
        showing = null;
        overlay?.Hide();
        if (placements.TryGetValue(id, out var placement))
        {
            // The reload delay counts from the end of the show, not from its start.
            placement.LoadAt = Now + Settings.loadDelay;
        }
        Queue(kind, id, message, result);
    }

    private void Queue(PendingKind kind, string placementId, string message, AdsShowResult result = AdsShowResult.Failed)
        => pending.Add(new Pending(kind, placementId, message, result));

    private void Deliver()
    {
        if (pending.Count == 0)
        {
            return;
        }
        pendingScratch.Clear();
        pendingScratch.AddRange(pending);
        // Emptied before any listener runs, so an event queued from a callback, such as the start
        // of a new show, waits for the next LateFrame instead of extending this pass.
        pending.Clear();
        for (int i = 0; i < pendingScratch.Count; i++)
        {
            var p = pendingScratch[i];
            // A listener may remove itself (or add another) from its callback.
            listenerScratch.Clear();
            listenerScratch.AddRange(listeners);
            for (int li = 0; li < listenerScratch.Count; li++)
            {
                var listener = listenerScratch[li];
                // Leaves out a listener that an earlier callback for this same event removed. One
                // that was added meanwhile is called from the next event on.
                if (!listeners.Contains(listener))
                {
                    continue;
                }
                try
                {
                    switch (p.Kind)
                    {
                        case PendingKind.Ready:
                            listener.OnAdsReady(p.PlacementId);
                            break;
                        case PendingKind.Start:
                            listener.OnAdsDidStart(p.PlacementId);
                            break;
                        case PendingKind.Error:
                            listener.OnAdsDidError(p.Message);
                            break;
                        default:
                            listener.OnAdsDidFinish(p.PlacementId, p.Result);
                            break;
                    }
                }
                catch (Exception ex)
                {
                    // Caught for each listener, so one that throws does not keep the event from
                    // the others or stop the events after it.
                    Runtime.Log.Exception(ex, listener);
                }
            }
        }
        pendingScratch.Clear();
    }

    /// <summary>
    /// A class and not a struct, so AdvanceLoads can change an entry in place while it walks the
    /// dictionary.
    /// </summary>
    private sealed class Placement
    {
        public bool Loaded;
        public float LoadAt;
    }

    /// <summary>
    /// Message is read only for Error events and Result only for Finish events; the other kinds
    /// carry placeholder values there.
    /// </summary>
    private readonly record struct Pending(PendingKind Kind, string PlacementId, string Message, AdsShowResult Result);
}
