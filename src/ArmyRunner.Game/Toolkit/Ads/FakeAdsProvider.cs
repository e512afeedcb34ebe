namespace ZORV.KestroToolkit.Ads;

/// <summary>Serves advertisements as on-screen placeholders (<see cref="UIFakeVideoAd"/>), for scenes without an SDK.</summary>
public sealed class FakeAdsProvider : IAdsProvider
{
    public UIFakeVideoAd? fakeVideoAdObj;
    public UIFakeVideoAd? fakeRewardedVideoAdObj;

    public override bool InterstitialReady() => fakeVideoAdObj != null;

    public override void ShowInterstitialAd(AdCallback callback) => Show(fakeVideoAdObj, callback);

    public override bool RewardedReady() => fakeRewardedVideoAdObj != null;

    public override void ShowRewardedAd(AdCallback callback) => Show(fakeRewardedVideoAdObj, callback);

    private static void Show(UIFakeVideoAd? panel, AdCallback callback)
    {
        if (panel == null)
        {
            // Asked without checking readiness: the request still gets its one answer.
            callback(AdResult.Failed);
            return;
        }
        panel!.Show(callback);
    }
}
