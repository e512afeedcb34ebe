using ArmyRunner.Engine;

namespace ZORV.ZorvVantle.Ads;

/// <summary>
/// A source of advertisements behind the ads controller: readiness and show per kind, and the
/// banner (none unless the provider has one). Lives with the scene.
/// </summary>
public abstract class ZorvIAdsProvider : Component
{
    public abstract bool InterstitialReady();

    /// <summary>Shows an interstitial; <paramref name="callback"/> gets its outcome exactly once.</summary>
    public abstract void ShowInterstitialAd(AdCallback callback);

    public abstract bool RewardedReady();

    /// <summary>Shows a rewarded advertisement; <paramref name="callback"/> gets its outcome exactly once.</summary>
    public abstract void ShowRewardedAd(AdCallback callback);

    public virtual bool BannerReady() => false;

    public virtual void ShowBanner() { }

    public virtual void HideBanner() { }
}
