using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.Ads;

/// <summary>
/// The toolkit's generic ads entry point: logs each request by name, checks its provider, and
/// answers <see cref="AdResult.Failed"/> at once when nothing can be shown. The game's own flows
/// use the services layer instead; a scene may wire this one for tests without an SDK.
/// </summary>
public sealed class AdsController : Component
{
    public IAdsProvider? provider;

    public void ShowVideoAd(AdCallback callback)
    {
        Log.Info("ShowVideoAd", this);
        if (!CheckProvider(callback))
        {
            return;
        }
        if (provider!.InterstitialReady())
        {
            provider.ShowInterstitialAd(callback);
            return;
        }
        Log.Info("Interstitial ad provider not ready", this);
        callback(AdResult.Failed);
    }

    public void ShowRewardedAd(AdCallback callback)
    {
        Log.Info("ShowRewardedAd", this);
        if (!CheckProvider(callback))
        {
            return;
        }
        if (provider!.RewardedReady())
        {
            provider.ShowRewardedAd(callback);
            return;
        }
        Log.Info("Rewarded ad provider not ready", this);
        callback(AdResult.Failed);
    }

    public bool RewardedVideoReady() => provider != null && provider!.RewardedReady();

    public bool BannerReady() => provider != null && provider!.BannerReady();

    public void ShowBanner()
    {
        Log.Info("ShowBanner", this);
        if (!CheckProvider())
        {
            return;
        }
        if (provider!.BannerReady())
        {
            provider.ShowBanner();
        }
        else
        {
            Log.Info("Banner ad provider not ready", this);
        }
    }

    public void HideBanner()
    {
        Log.Info("HideBanner", this);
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
