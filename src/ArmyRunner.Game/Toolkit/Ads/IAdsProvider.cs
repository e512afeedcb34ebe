using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.Ads;

/// <summary>A source of advertisements behind the toolkit's <see cref="AdsController"/>; no banner unless it has one.</summary>
public abstract class IAdsProvider : Component
{
    public abstract bool InterstitialReady();

    public abstract void ShowInterstitialAd(AdCallback callback);

    public abstract bool RewardedReady();

    public abstract void ShowRewardedAd(AdCallback callback);

    public virtual bool BannerReady() => false;

    public virtual void ShowBanner() { }

    public virtual void HideBanner() { }
}
