using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.ABTests;
using ZORV.ZorvVantle;

namespace ZORV;

/// <summary>
/// The scene singleton through which game code reaches the services: every operation goes to
/// its <see cref="source"/> adapter, and match start and end also send the progression events
/// of the whole game. The first instance created registers and stays for the run; a second one
/// logs a warning and is left alone.
/// </summary>
public sealed class MetaVantle : UniqueInstance<MetaVantle>, IVantle
{
    private const string GameProgression = "game";
    private const string LevelPrefix = "level_";

    /// <summary>The adapter that does the work (required).</summary>
    public ZorvVantleAdapter? source;

    private bool reportedNoAnalytics;

    /// <summary>Logs an error in the services' name: the adapter's full type name, " : ", the text.</summary>
    public static void LogError(string error)
    {
        var registered = Instance;
        string owner = registered != null && registered.source != null
            ? registered.source.GetType().FullName!
            : typeof(ZorvVantleAdapter).FullName!;
        Log.Error(owner + " : " + error);
    }

    public string[] GetAbTests() => HasSource() ? source!.GetAbTests() : [ToolkitABCohortProvider.ControlCohortName];

    public string GetPlayerCohort() => HasSource() ? source!.GetPlayerCohort() : "";

    public void SetPlayerCohort(string cohortName)
    {
        if (HasSource())
        {
            source!.SetPlayerCohort(cohortName);
        }
    }

    public bool IsRewardedVideoAvailable() => HasSource() && source!.IsRewardedVideoAvailable();

    public void ShowRewardedVideo(Action<bool> callback, string? rewardedType = null)
    {
        if (HasSource())
        {
            source!.ShowRewardedVideo(callback, rewardedType);
        }
        else
        {
            callback(false);
        }
    }

    public void ShowInterstitial(Action onComplete)
    {
        if (HasSource())
        {
            source!.ShowInterstitial(onComplete);
        }
        else
        {
            onComplete();
        }
    }

    public void OnGameStarted(string levelNumber)
    {
        if (HasSource())
        {
            source!.OnGameStarted(levelNumber);
        }
        var analytics = Analytics();
        if (analytics is null)
        {
            return;
        }
        analytics.AddProgressionEvent(AnalyticsProgressionStatus.Start, GameProgression);
        analytics.AddProgressionEvent(AnalyticsProgressionStatus.Start, levelNumber);
    }

    public void OnGameFinished(bool levelComplete, float score, string levelNumber)
    {
        if (HasSource())
        {
            source!.OnGameFinished(levelComplete, score, levelNumber);
        }
        var analytics = Analytics();
        if (analytics is null)
        {
            return;
        }
        var status = ZorvVantleAdapter.EndStatus(levelComplete);
        int points = ZorvVantleAdapter.ScoreOf(score);
        analytics.AddProgressionEvent(status, GameProgression, points);
        // Dashboards already group the end of a level under this doubled prefix: keep it.
        analytics.AddProgressionEvent(status, LevelPrefix + levelNumber, points);
    }

    public void RequestGdprApplicability(Action<bool> gdprApplicabilityCallback)
    {
        if (HasSource())
        {
            source!.RequestGdprApplicability(gdprApplicabilityCallback);
        }
        else
        {
            gdprApplicabilityCallback(false);
        }
    }

    public void ShowGDPRSettings()
    {
        if (HasSource())
        {
            source!.ShowGDPRSettings();
        }
    }

    public void ShowGDPRBanner()
    {
        if (HasSource())
        {
            source!.ShowGDPRBanner();
        }
    }

    public void ShowBanner()
    {
        if (HasSource())
        {
            source!.ShowBanner();
        }
    }

    public void ShowCrossPromo()
    {
        if (HasSource())
        {
            source!.ShowCrossPromo();
        }
    }

    public void HideCrossPromo()
    {
        if (HasSource())
        {
            source!.HideCrossPromo();
        }
    }

    /// <summary>
    /// A facade without its adapter would leave a caller's callback uncalled (a screen waiting
    /// for ever): it logs the fault and answers as "nothing available" instead.
    /// </summary>
    private bool HasSource()
    {
        if (source != null)
        {
            return true;
        }
        LogError("No services adapter defined");
        return false;
    }

    private IAnalyticsSdk? Analytics()
    {
        var analytics = Runtime.GetSingleton<IAnalyticsSdk>();
        if (analytics is null && !reportedNoAnalytics)
        {
            reportedNoAnalytics = true;
            LogError("No analytics service registered: progression events are not sent.");
        }
        return analytics;
    }
}
