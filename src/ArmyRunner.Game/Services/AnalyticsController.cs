using System.Globalization;
using ArmyRunner.Engine;
using ZORV;
using ZORV.KestroToolkit;

/// <summary>
/// Reports the match's progression through the services facade: a start when a match starts,
/// a complete or fail with the score when it ends, named after the one-based level number. On
/// its first frame it also gives the analytics service the app's build version.
/// </summary>
public sealed class AnalyticsController : Component
{
    public AppController? app;

    private Action? started;
    private Action? won;
    private Action? over;

    protected override void OnStart()
    {
        var core = Core;
        if (core == null)
        {
            Log.Error("AnalyticsController has no match to follow", this);
        }
        else
        {
            started = OnGameStarted;
            won = OnGameWon;
            over = OnGameOver;
            core!.onGameStarted.AddListener(started);
            core.onGameWon.AddListener(won);
            core.onGameOver.AddListener(over);
        }
        var analytics = Runtime.GetSingleton<IAnalyticsSdk>();
        if (analytics is not null)
        {
            analytics.SetBuildVersion(VersionUtils.GetVersionData().GetVersionName());
        }
    }

    protected override void OnDestroy()
    {
        var core = Core;
        if (core != null && started is not null)
        {
            core!.onGameStarted.RemoveListener(started);
            core.onGameWon.RemoveListener(won!);
            core.onGameOver.RemoveListener(over!);
        }
    }

    /// <summary>The one-based number of the level being played, as text.</summary>
    public string GetLevelTrackingIndex()
    {
        var core = Core;
        long index = core != null ? core!.CurrentLevelIdx : 0;
        return (index + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void OnGameStarted()
    {
        var meta = Meta();
        if (meta != null)
        {
            meta!.OnGameStarted("level_" + GetLevelTrackingIndex());
        }
    }

    public void OnGameWon() => Finished(true);

    public void OnGameOver() => Finished(false);

    private CoreController? Core => app != null ? app!.coreGame : null;

    private void Finished(bool complete)
    {
        var meta = Meta();
        if (meta == null)
        {
            return;
        }
        var core = Core;
        long score = core != null && core!.scoreController != null ? core.scoreController!.Score : 0;
        int points = (int)Math.Clamp(score, int.MinValue, int.MaxValue);
        meta!.OnGameFinished(complete, points, "level_" + GetLevelTrackingIndex());
    }

    private MetaVantle? Meta()
    {
        var meta = MetaVantle.Instance;
        if (meta == null)
        {
            Log.Error("No MetaVantle in the scene: progression is not reported", this);
        }
        return meta;
    }
}
