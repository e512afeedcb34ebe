/*
 * Bridges ad requests to the advertising service and tracks its asynchronous start-up. OnCreate
 * passes the service the game id and this object as listener; the completion callback raises
 * kestroAdsIsInitialized, which releases LoadBanner, whose own load callback raises
 * bannerIsLoaded, which ShowBannerWhenReady waits for. Interstitial and rewarded requests do not
 * consult those flags: readiness is asked of the service by placement id, and ShowAd leaves the
 * outcome to a listener.
 */
using System.Collections;
using ArmyRunner.Engine;

namespace ZORV.ZorvVantle.Ads;

/// <summary>
/// The ads provider over the advertising service: starts it from the configuration when the
/// scene is created, loads the banner once it is ready, answers readiness per placement, shows
/// interstitial and rewarded advertisements (one <see cref="ZorvAdsListener"/> per show) and
/// the banner. Without support or without a game id it stays inert for the run. Its waiting
/// routines end with it.
/// </summary>
public sealed class ZorvKestroAdsProvider : ZorvIAdsProvider, IAdsInitializationListener
{
    /// <summary>
    /// One wait object shared by both banner routines, so each polls its condition about twice a
    /// second without allocating a new wait per pass.
    /// </summary>
    private static readonly WaitSeconds HalfSecond = new(0.5f);

    public ZorvVantleDef? zorvVantleDef;

    private string bannerPlacementId = "";
    private string simplePlacementId = "";
    private string rewardedPlacementId = "";
    private bool kestroAdsIsInitialized;
    private bool bannerIsLoaded;
    private IAdsSdk? sdk;

    public bool KestroAdsIsInitialized => kestroAdsIsInitialized;

    public bool BannerIsLoaded => bannerIsLoaded;

    protected override void OnCreate()
    {
        sdk = Runtime.GetSingleton<IAdsSdk>();
        if (sdk is null)
        {
            Log.Warning("No advertising service registered: advertising is off", this);
            return;
        }
        if (!sdk.IsSupported)
        {
            return;
        }
        var conf = zorvVantleDef is null ? null : zorvVantleDef.androidConf;
        if (conf is null || string.IsNullOrEmpty(conf.gameId))
        {
            return;
        }
        // Cleared before Initialize, because a completion reported during that call would
        // otherwise be wiped and LoadBanner would keep waiting.
        kestroAdsIsInitialized = false;
        bannerIsLoaded = false;
        Log.Info("Waiting for initialize ads " + conf.gameId, this);
        sdk.Initialize(conf.gameId, zorvVantleDef!.testMode, zorvVantleDef.enablePerPlacementLoad, this);
        bannerPlacementId = conf.bannerPlacementId;
        simplePlacementId = conf.simplePlacementId;
        rewardedPlacementId = conf.rewardedPlacementId;
        // Started after the placement ids are copied, since the routine reads bannerPlacementId.
        StartRoutine(LoadBanner());
    }

    public override bool InterstitialReady() => Ready(simplePlacementId);

    public override void ShowInterstitialAd(AdCallback callback) => ShowAd(simplePlacementId, callback);

    public override bool RewardedReady() => Ready(rewardedPlacementId);

    public override void ShowRewardedAd(AdCallback callback) => ShowAd(rewardedPlacementId, callback);

    public override bool BannerReady() => Ready(bannerPlacementId);

    public override void ShowBanner() => StartRoutine(ShowBannerWhenReady());

    public override void HideBanner() => sdk?.HideBanner(false);

    public void ShowAd(string placementId, AdCallback callback)
    {
        if (sdk is null)
        {
            // No service: the request still gets its one answer.
            callback(AdResult.Failed);
            return;
        }
        // The listener registers itself with the service in its constructor, so no reference is
        // kept here. It must exist before Show, or an outcome raised during that call would reach
        // no one.
        _ = new ZorvAdsListener(sdk, callback);
        sdk.Show(placementId);
    }

    public IEnumerator LoadBanner()
    {
        Log.Info("Waiting for load banner " + bannerPlacementId, this);
        while (!kestroAdsIsInitialized)
        {
            yield return HalfSecond;
        }
        var options = new BannerLoadOptions { loadCallback = OnBannerLoaded, errorCallback = OnBannerError };
        // OnCreate starts this routine only once it holds a service, hence the null-forgiving
        // access.
        sdk!.SetBannerPosition(BannerPosition.BottomCenter);
        sdk.LoadBanner(bannerPlacementId, options);
    }

    public IEnumerator ShowBannerWhenReady()
    {
        Log.Info("Waiting for show banner " + bannerPlacementId, this);
        // Both conditions must hold: BannerReady asks the service about the placement, while
        // bannerIsLoaded records that the load callback has arrived. BannerReady is false while
        // sdk is null, so the code after the loop runs only with a service.
        while (!(BannerReady() && bannerIsLoaded))
        {
            yield return HalfSecond;
        }
        Log.Info("ZorvVantle : Banner ready", this);
        sdk!.ShowBanner(bannerPlacementId);
    }

    public void OnInitializationComplete()
    {
        Log.Info("ZorvVantle : Kestro Ads initialization complete.", this);
        kestroAdsIsInitialized = true;
    }

    public void OnInitializationFailed(AdsInitializationError error, string message)
    {
        Log.Info("Kestro Ads initialization failed : " + error + " - " + message, this);
    }

    public void OnBannerLoaded()
    {
        Log.Info("ZorvVantle : Banner Loaded", this);
        bannerIsLoaded = true;
    }

    public void OnBannerError(string error)
    {
        Log.Info("ZorvVantle : Banner Error: " + error, this);
    }

    private bool Ready(string placementId) => sdk is not null && sdk.IsReady(placementId);
}
