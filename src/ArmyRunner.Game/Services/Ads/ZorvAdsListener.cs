using ArmyRunner.Engine;

namespace ZORV.ZorvVantle.Ads;

/// <summary>
/// Follows one show request: registers with the advertising service when made, turns the first
/// error or finish it hears into the caller's one <see cref="AdResult"/>, then unregisters.
/// Lives from the show call to that outcome.
/// </summary>
public sealed class ZorvAdsListener : IAdsShowListener
{
    private readonly IAdsSdk sdk;
    private AdCallback? callback;

    public ZorvAdsListener(IAdsSdk sdk, AdCallback callback)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        this.sdk = sdk;
        this.callback = callback;
        sdk.AddListener(this);
    }

    public void OnAdsDidError(string message)
    {
        Log.Info("Kestro Ads Error : " + message);
        Complete(AdResult.Failed);
    }

    public void OnAdsDidFinish(string placementId, AdsShowResult result)
    {
        Complete(result switch
        {
            AdsShowResult.Finished => AdResult.Finished,
            AdsShowResult.Skipped => AdResult.Skipped,
            _ => AdResult.Failed,
        });
    }

    public void OnAdsDidStart(string placementId) { }

    public void OnAdsReady(string placementId) { }

    private void Complete(AdResult result)
    {
        // Unregister first: whatever the callback does, this show has had its one answer.
        sdk.RemoveListener(this);
        var pendingCallback = callback;
        callback = null;
        pendingCallback?.Invoke(result);
    }
}
