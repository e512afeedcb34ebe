using ArmyRunner.Engine;

namespace ZORV.ZorvVantle.Ads;

/// <summary>
/// Shows interstitial, rewarded and banner advertisements through its provider, after checking
/// that the provider exists and is ready. Every show request ends in exactly one callback: the
/// provider's, or <see cref="AdResult.Failed"/> at once when nothing can be shown.
/// </summary>
public sealed class ZorvAdsController : Component
{
    /// <summary>Where advertisements come from (required).</summary>
    public ZorvIAdsProvider? provider;

    public void ShowVideoAd(AdCallback callback)
    {
        if (!CheckProvider(callback))
        {
            return;
        }
        if (VideoAdReady())
        {
            provider!.ShowInterstitialAd(callback);
            return;
        }
        Log.Info("Interstitial ad provider not ready", this);
        callback(AdResult.Failed);
    }

    public bool VideoAdReady() => CheckProvider() && provider!.InterstitialReady();

    public void ShowRewardedAd(AdCallback callback)
    {
        if (!CheckProvider(callback))
        {
            return;
        }
        if (RewardedVideoReady())
        {
            provider!.ShowRewardedAd(callback);
            return;
        }
        Log.Info("Rewarded ad provider not ready", this);
        callback(AdResult.Failed);
    }

    public bool RewardedVideoReady() => CheckProvider() && provider!.RewardedReady();

    public bool BannerReady() => CheckProvider() && provider!.BannerReady();

    public void ShowBanner()
    {
        // A missing provider is reported rather than thrown at the caller.
        if (CheckProvider())
        {
            provider!.ShowBanner();
        }
    }

    public void HideBanner()
    {
        if (CheckProvider())
        {
            provider!.HideBanner();
        }
    }

    public bool CheckProvider(AdCallback callback)
    {
        if (CheckProvider())
        {
            return true;
        }
        callback(AdResult.Failed);
        return false;
    }

    public bool CheckProvider()
    {
        if (provider != null)
        {
            return true;
        }
        Log.Error("No video provider defined", this);
        return false;
    }
}
