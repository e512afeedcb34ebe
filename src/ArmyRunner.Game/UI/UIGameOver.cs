/*
 * Runs the choice between reviving and leaving once a match is lost. Show fills the counters and
 * reads the offer's length, then ShowRespawn starts the clock and activates either respawnCont or
 * retryCont. While respawnCont is active, OnUpdate drains the gauge and seconds text until time
 * runs out or NoThanks swaps the containers. Revive and Retry go through the MetaVantle services
 * and act in callbacks, so the match may have changed by the time a revive result arrives.
 */
using System.Globalization;
using ArmyRunner.Engine;
using ZORV;
using ZORV.KestroToolkit.UI;

/// <summary>
/// The game-over screen: the match's score and level, then either the revive offer (a rewarded
/// advertisement) with its countdown gauge, counted in unscaled time, or the retry and quit
/// controls. Shown when the leader dies. Lives with the UI root.
/// </summary>
public sealed class UIGameOver : UIMenu
{
    public UIIncrementableCounter? scoreCounter;
    public UIIncrementableCounter? levelCounter;
    public SceneObject? retryCont;
    public SceneObject? respawnCont;
    public UIIncrementableGauge? respawnGauge;

    /// <summary>Whole seconds left on the offer, optional.</summary>
    public Label? countdownLabel;

    public Button? reviveButton;
    public Button? noThanksButton;
    public Button? retryButton;
    public Button? quitButton;

    // The countdown's texts, made once: the seconds tick without building strings.
    private static readonly string[] Digits = BuildDigits(100);

    /// <summary>
    /// Unscaled clock reading taken in ShowRespawn; the elapsed time is measured from it.
    /// </summary>
    private float showTime;
    private float duration;
    /// <summary>
    /// Last number written to the label; -1 matches no real count, since RefreshCountdownText
    /// clamps at 0, so it forces the next write.
    /// </summary>
    private int shownSeconds = -1;

    /// <summary>Seconds the offer has been up (unscaled), for the countdown's display and tests.</summary>
    public float OfferElapsed => Runtime.Clock.UnscaledTime - showTime;

    public float OfferDuration => duration;

    protected override void OnCreate()
    {
        if (reviveButton != null)
        {
            reviveButton.onClick.AddListener(Revive);
        }
        if (noThanksButton != null)
        {
            noThanksButton.onClick.AddListener(NoThanks);
        }
        if (retryButton != null)
        {
            retryButton.onClick.AddListener(Retry);
        }
        if (quitButton != null)
        {
            quitButton.onClick.AddListener(Quit);
        }
    }

    public override void Show()
    {
        base.Show();
        var match = appController != null ? appController.coreGame : null;
        if (scoreCounter != null)
        {
            scoreCounter.Init(0);
            scoreCounter.SetTargetValue(match != null && match.scoreController != null ? match.scoreController.Score : 0);
        }
        if (levelCounter != null && appController != null)
        {
            levelCounter.Init(appController.GetPlayerLevel() + 1);
        }
        // Must be set before ShowRespawn, which writes it as the first countdown text. Without a
        // match or definition it is 0, and the first OnUpdate then ends any offer.
        duration = match != null && match.def != null ? match.def.maxReviveDuration : 0f;
        ShowRespawn();
    }

    public void ShowRespawn()
    {
        showTime = Runtime.Clock.UnscaledTime;
        shownSeconds = -1;
        var match = appController != null ? appController.coreGame : null;
        // The offer needs a match that has not used its revive and a rewarded video that is
        // available now; otherwise the retry controls appear at once.
        bool allowed = match != null && !match.ReviveDone && RewardedReady();
        if (respawnCont != null)
        {
            respawnCont.SetActive(allowed);
        }
        if (retryCont != null)
        {
            retryCont.SetActive(!allowed);
        }
        if (respawnGauge != null)
        {
            respawnGauge.QuickResetToLevel(0, 1f);
        }
        RefreshCountdownText(duration);
    }

    protected override void OnUpdate()
    {
        // The container's active state doubles as the "offer running" flag, so declining or expiry
        // also stops the countdown.
        if (respawnCont == null || !respawnCont.ActiveSelf)
        {
            return;
        }
        float elapsed = Runtime.Clock.UnscaledTime - showTime;
        // Fraction of the offer left: with a duration of 5 and 2 seconds elapsed, 1 - 2/5 = 0.6. A
        // zero duration gives 0, which avoids the division and counts as expired.
        float r = duration > 0f ? 1f - (elapsed / duration) : 0f;
        if (r <= 0f)
        {
            // The offer has expired.
            respawnCont.SetActive(false);
            if (retryCont != null)
            {
                retryCont.SetActive(true);
            }
            return;
        }
        if (respawnGauge != null)
        {
            respawnGauge.SetTargetValue(r, 0);
        }
        RefreshCountdownText(duration - elapsed);
    }

    public void Revive()
    {
        var services = MetaVantle.Instance;
        if (services == null)
        {
            return;
        }
        services.ShowRewardedVideo(OnRewardedDone);
    }

    public void NoThanks()
    {
        if (respawnCont != null)
        {
            respawnCont.SetActive(false);
        }
        if (retryCont != null)
        {
            retryCont.SetActive(true);
        }
    }

    public void Retry()
    {
        // Quit runs as the interstitial's callback; with no services there is nothing to wait for,
        // so it is called directly.
        var services = MetaVantle.Instance;
        if (services == null)
        {
            Quit();
            return;
        }
        services.ShowInterstitial(Quit);
    }

    public void Quit()
    {
        if (appController != null)
        {
            appController.Quit();
        }
    }

    private void OnRewardedDone(bool seen)
    {
        // Looks the match up again because the video ends later. The countdown is not consulted,
        // so a video finished after the offer expired still revives while the match remains in its
        // game-over state.
        var match = appController != null ? appController.coreGame : null;
        // A match that was left meanwhile (or already revived) is not revived again.
        if (seen && match != null && !match.ReviveDone && ReferenceEquals(match.GameStateMachine.CurrentState, match.GS_GAME_OVER))
        {
            match.Revive();
        }
    }

    private static bool RewardedReady()
    {
        var services = MetaVantle.Instance;
        return services != null && services.IsRewardedVideoAvailable();
    }

    private static string[] BuildDigits(int count)
    {
        var digits = new string[count];
        for (int i = 0; i < count; i++)
        {
            digits[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return digits;
    }

    private void RefreshCountdownText(float secondsLeft)
    {
        if (countdownLabel == null)
        {
            return;
        }
        // Rounds up so that 4.2 seconds left reads 5 and 0 appears only when no time remains.
        int seconds = Math.Max(0, (int)MathF.Ceiling(secondsLeft));
        if (seconds == shownSeconds)
        {
            return;
        }
        shownSeconds = seconds;
        // Digits covers 0 to 99; a longer offer formats its number on each change.
        countdownLabel.Text = seconds < Digits.Length ? Digits[seconds] : seconds.ToString(CultureInfo.InvariantCulture);
    }
}
