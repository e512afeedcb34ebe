using ArmyRunner.Engine;
using ZORV.KestroToolkit.ABTests;
using ZORV.ZorvVantle.Ads;

namespace ZORV.ZorvVantle;

/// <summary>
/// The services behind the facade: cohorts from the toolkit's provider (kept in the preferences),
/// advertisements through the ads controller under the interstitial frequency rule, and the
/// level's own progression event. Keeps no state of its own; lives with the scene.
/// </summary>
public sealed class ZorvVantleAdapter : Component, IVantle
{
    public const string CURRENT_COHORT_SAVE_KEY = "ZorvVantleAdapter_Current_Cohort";

    public ToolkitABCohortProvider? cohortProvider;
    public ZorvAdsController? zorvAdsController;
    public ZorvAdsFrequenciesManager? zorvAdsFrequenciesManager;

    protected override void OnCreate()
    {
        if (cohortProvider != null)
        {
            cohortProvider.Setup(GetSavedCohortDelegate, SaveCohortDelegate);
        }
        else
        {
            MetaVantle.LogError("No cohort provider defined");
        }
    }

    /// <summary>The analytics status of a match end.</summary>
    public static AnalyticsProgressionStatus EndStatus(bool levelComplete)
        => levelComplete ? AnalyticsProgressionStatus.Complete : AnalyticsProgressionStatus.Fail;

    /// <summary>The score as analytics takes it: truncated toward zero, clamped to 32 bits.</summary>
    public static int ScoreOf(float score)
    {
        if (float.IsNaN(score))
        {
            return 0;
        }
        return (int)Math.Clamp(MathF.Truncate(score), int.MinValue, int.MaxValue);
    }

    public string[] GetAbTests()
        => cohortProvider != null ? cohortProvider.GetAvailableCohorts().ToArray() : [ToolkitABCohortProvider.ControlCohortName];

    public string GetPlayerCohort() => cohortProvider != null ? cohortProvider.GetPlayerCohort() : "";

    public void SetPlayerCohort(string cohortName)
    {
        if (cohortProvider != null)
        {
            cohortProvider.SetCurrentCohort(cohortName);
        }
    }

    public bool IsRewardedVideoAvailable() => HasParts() && zorvAdsController!.RewardedVideoReady();

    public void ShowRewardedVideo(Action<bool> callback, string? rewardedType = null)
    {
        if (!HasParts())
        {
            callback(false);
            return;
        }
        zorvAdsController!.ShowRewardedAd(result => ConvertCallback(callback, result));
    }

    public void ShowInterstitial(Action onComplete)
    {
        if (!HasParts() || !zorvAdsFrequenciesManager!.CanShowInterstitial())
        {
            onComplete();
            return;
        }
        Log.Info("Show interstitial", this);
        zorvAdsController!.ShowVideoAd(_ =>
        {
            onComplete();
            zorvAdsFrequenciesManager.AdsSeen();
        });
    }

    public void OnGameStarted(string levelNumber)
    {
        var analytics = Runtime.GetSingleton<IAnalyticsSdk>();
        analytics?.AddProgressionEvent(AnalyticsProgressionStatus.Start, levelNumber);
    }

    public void OnGameFinished(bool levelComplete, float score, string levelNumber)
    {
        var analytics = Runtime.GetSingleton<IAnalyticsSdk>();
        analytics?.AddProgressionEvent(EndStatus(levelComplete), levelNumber, ScoreOf(score));
        if (zorvAdsFrequenciesManager != null)
        {
            zorvAdsFrequenciesManager!.UpdateNoAdsGamesNumber();
        }
    }

    public void RequestGdprApplicability(Action<bool> gdprApplicabilityCallback) => gdprApplicabilityCallback(false);

    public void ShowGDPRSettings() => MetaVantle.LogError("Trying to show GDPR settings is not supported.");

    public void ShowGDPRBanner() { }

    public void ShowBanner()
    {
        if (HasParts())
        {
            zorvAdsController!.ShowBanner();
        }
    }

    public void ShowCrossPromo() { }

    public void HideCrossPromo() { }

    /// <summary>A rewarded result as the facade's bool: only a watched advertisement counts, and restarts the capping.</summary>
    public void ConvertCallback(Action<bool> callback, AdResult result)
    {
        if (result != AdResult.Finished)
        {
            callback(false);
            return;
        }
        if (zorvAdsFrequenciesManager != null)
        {
            zorvAdsFrequenciesManager!.AdsSeen();
        }
        callback(true);
    }

    /// <summary>
    /// The ads controller and the capping rule are wired with the scene; without them a request
    /// is answered as "nothing shown" (and logged) instead of leaving its callback uncalled.
    /// </summary>
    private bool HasParts()
    {
        if (zorvAdsController != null && zorvAdsFrequenciesManager != null)
        {
            return true;
        }
        MetaVantle.LogError("The ads controller or the frequency manager is missing");
        return false;
    }

    private string GetSavedCohortDelegate() => Runtime.Storage.Preferences.GetString(CURRENT_COHORT_SAVE_KEY, "");

    private void SaveCohortDelegate(string currentCohort) => Runtime.Storage.Preferences.SetString(CURRENT_COHORT_SAVE_KEY, currentCohort);
}
