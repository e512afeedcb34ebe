namespace ZORV.KestroToolkit.Ads;

/// <summary>A provider shell that holds an SDK's settings but never has an advertisement: every show fails at once.</summary>
public sealed class KestroMonetV3AdsProvider : IAdsProvider
{
    public string rewardedPlacementId = "rewardedVideo";
    public string simplePlacementId = "video";
    public string bannerPlacementId = "banner";
    public string androidGameId = "";
    public string iosGameId = "";
    public bool debugMode;

    public override bool InterstitialReady() => false;

    public override void ShowInterstitialAd(AdCallback callback) => callback(AdResult.Failed);

    public override bool RewardedReady() => false;

    public override void ShowRewardedAd(AdCallback callback) => callback(AdResult.Failed);
}
