namespace ZORV;

/// <summary>
/// What game code may ask of the services layer: A/B cohorts, rewarded and interstitial
/// advertisements, the banner, progression reporting, and consent and cross-promotion requests
/// (which this game answers without doing anything).
/// </summary>
public interface IVantle
{
    string[] GetAbTests();

    string GetPlayerCohort();

    void SetPlayerCohort(string cohortName);

    bool IsRewardedVideoAvailable();

    /// <summary>Calls <paramref name="callback"/> exactly once: true when watched to the end.</summary>
    void ShowRewardedVideo(Action<bool> callback, string? rewardedType = null);

    /// <summary>Calls <paramref name="onComplete"/> exactly once, at once when no advertisement is due.</summary>
    void ShowInterstitial(Action onComplete);

    void OnGameStarted(string levelNumber);

    void OnGameFinished(bool levelComplete, float score, string levelNumber);

    void RequestGdprApplicability(Action<bool> gdprApplicabilityCallback);

    void ShowGDPRSettings();

    void ShowGDPRBanner();

    void ShowBanner();

    void ShowCrossPromo();

    void HideCrossPromo();
}
