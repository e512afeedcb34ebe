namespace ArmyRunner.Engine;

/// <summary>
/// Receives the advertising service's show callbacks, for every placement, while registered:
/// a placement became ready, a show started, a show failed, a show finished.
/// </summary>
public interface IAdsShowListener
{
    void OnAdsReady(string placementId);

    void OnAdsDidStart(string placementId);

    void OnAdsDidError(string message);

    void OnAdsDidFinish(string placementId, AdsShowResult result);
}
