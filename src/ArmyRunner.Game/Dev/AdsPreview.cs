using ArmyRunner.Engine;
using ZORV;
using ZORV.ZorvVantle.Ads;

/// <summary>
/// A developer aid: shows one advertisement of a chosen kind ("rewarded", "interstitial",
/// "banner") as soon as the advertising service has one ready, bypassing the capping rule, so
/// the placeholder screens can be looked at. Added by the executable's --ads-preview option.
/// </summary>
public sealed class AdsPreview : Component
{
    public const string Rewarded = "rewarded";
    public const string Interstitial = "interstitial";
    public const string Banner = "banner";

    public string kind = Rewarded;
    public ZorvAdsController? ads;

    private bool asked;

    public static bool IsKnownKind(string? kind) => kind is Rewarded or Interstitial or Banner;

    protected override void OnUpdate()
    {
        if (asked || ads == null)
        {
            return;
        }
        var meta = MetaVantle.Instance;
        switch (kind)
        {
            case Banner when meta != null:
                asked = true;
                meta!.ShowBanner();
                break;
            case Rewarded when meta != null && meta!.IsRewardedVideoAvailable():
                asked = true;
                meta.ShowRewardedVideo(watched => Log.Info("Ads preview: rewarded watched = " + watched, this));
                break;
            case Interstitial when ads!.VideoAdReady():
                asked = true;
                ads.ShowVideoAd(result => Log.Info("Ads preview: interstitial " + result, this));
                break;
        }
    }
}
