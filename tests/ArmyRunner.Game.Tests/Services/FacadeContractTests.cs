/*
 * Pins down how the facade answers its callers: a rewarded call yields one true or false, an
 * interstitial call completes once whatever happens. Make builds a fixture whose simulator leads
 * to the chosen ending, the test sends the request through MetaVantle, and Play runs frames and
 * presses the overlay control that brings the ending about. Afterwards the tests read the
 * frequency manager to see whether the capping counters restarted. The last test uses a bare
 * facade with no adapter behind it.
 */
using ArmyRunner.Engine;
using ZORV;

namespace ArmyRunner.Game.Tests.Services;

/// <summary>What the screens rely on: the facade's rewarded and interstitial calls over the simulated service.</summary>
public class FacadeContractTests
{
    public enum Ending
    {
        Watched,
        Skipped,
        PlaybackError,
        NotReady,
    }

    /// <summary>
    /// Carries an already requested show to its end. The waits before closing, 5.2 s for a rewarded
    /// advertisement and 3.2 s for an interstitial, outlast the time the close control stays
    /// hidden; pressing earlier would fail the fixture's visibility check. Errors and refusals need
    /// no press, only time.
    /// </summary>
    private static void Play(ServicesFixture f, Ending ending, bool rewarded)
    {
        switch (ending)
        {
            case Ending.Watched:
                f.Seconds(rewarded ? 5.2f : 3.2f);
                f.Press(f.Sdk.Overlay.CloseButton);
                break;
            case Ending.Skipped:
                f.Seconds(1.2f);
                f.Press(f.Sdk.Overlay.SkipButton);
                break;
            default:
                f.Seconds(1f);
                break;
        }
        f.Seconds(0.5f);
    }

    /// <summary>
    /// A limit of 3 games and a delay of 5 s let these tests cross the time rule quickly while one
    /// finished game stays below the game rule.
    /// </summary>
    private static ServicesFixture Make(Ending ending, float minDelay = 5f)
        => new(s =>
        {
            s.failShow = ending == Ending.PlaybackError;
            s.fillRate = ending == Ending.NotReady ? 0f : 1f;
        }, d =>
        {
            d.vantle.maxNoAdsGames = 3;
            d.vantle.minDelayBetweenAds = minDelay;
        });

    [Theory]
    [InlineData(Ending.Watched, true)]
    [InlineData(Ending.PlaybackError, false)]
    [InlineData(Ending.NotReady, false)]
    public void ARewardedAdvertisementAnswersOnceAndOnlyAWatchedOneRestartsTheCapping(Ending ending, bool expected)
    {
        using var f = Make(ending);
        f.Seconds(3f);
        var frequencies = f.Services.Frequencies;
        frequencies.UpdateNoAdsGamesNumber();
        // TimeSinceLastAd holds the clock time of the last restart, not an elapsed time, so a
        // larger value later means that the counters restarted.
        float lastAd = frequencies.TimeSinceLastAd;
        // A placement that will fail during playback still reports itself available; only a
        // missing fill makes it unavailable.
        Assert.Equal(ending != Ending.NotReady, MetaVantle.Instance!.IsRewardedVideoAvailable());

        var answers = new List<bool>();
        MetaVantle.Instance!.ShowRewardedVideo(answers.Add);
        Play(f, ending, rewarded: true);

        Assert.Equal([expected], answers);
        Assert.Equal(expected ? 0 : 1, frequencies.CurrentNoAdsGames);
        Assert.Equal(expected, frequencies.TimeSinceLastAd > lastAd);
    }

    [Fact]
    public void ASkippedRewardedAdvertisementAnswersFalseAndLeavesTheCounters()
    {
        // The game's rewarded placement has no skip control; a service that offers one may still report a skip.
        using var f = new ServicesFixture(s => s.skippablePlacements.Add("rewardedVideo"));
        f.Seconds(3f);
        var frequencies = f.Services.Frequencies;
        frequencies.UpdateNoAdsGamesNumber();
        float lastAd = frequencies.TimeSinceLastAd;
        var answers = new List<bool>();
        MetaVantle.Instance!.ShowRewardedVideo(answers.Add);
        Play(f, Ending.Skipped, rewarded: true);
        Assert.Equal([false], answers);
        Assert.Equal(1, frequencies.CurrentNoAdsGames);
        Assert.Equal(lastAd, frequencies.TimeSinceLastAd);
    }

    [Theory]
    [InlineData(Ending.Watched)]
    [InlineData(Ending.Skipped)]
    [InlineData(Ending.PlaybackError)]
    [InlineData(Ending.NotReady)]
    public void AnAllowedInterstitialCompletesOnceWhateverItsEndAndRestartsTheCapping(Ending ending)
    {
        using var f = Make(ending);
        // Six seconds exceed the 5 s delay, so the interstitial is allowed by time alone, with no
        // game finished yet.
        f.Seconds(6f);
        var frequencies = f.Services.Frequencies;
        Assert.True(frequencies.CanShowInterstitial());

        int completed = 0;
        // Starts at -1 so that a completion that never ran cannot be mistaken for one that saw
        // zero games.
        int gamesAtCompletion = -1;
        // Raises the counter to 1, which lets the completion tell whether it runs before or after
        // the reset to 0.
        frequencies.UpdateNoAdsGamesNumber();
        MetaVantle.Instance!.ShowInterstitial(() =>
        {
            completed++;
            gamesAtCompletion = frequencies.CurrentNoAdsGames;
        });
        Assert.True(f.Log.Contains("Show interstitial", LogLevel.Info));
        if (ending == Ending.NotReady)
        {
            Assert.Equal(1, completed);
            Assert.True(f.Log.Contains("Interstitial ad provider not ready", LogLevel.Info));
        }
        else
        {
            Assert.Equal(0, completed);
        }
        Play(f, ending, rewarded: false);

        Assert.Equal(1, completed);
        // The completion runs before the counters restart.
        Assert.Equal(1, gamesAtCompletion);
        Assert.Equal(0, frequencies.CurrentNoAdsGames);
        // At most about half a second has passed since a shown advertisement ended, or 1.5 s since
        // a refused one, well below 5 s, so the second request completes at once without another
        // log entry.
        Assert.False(frequencies.CanShowInterstitial());
        int again = 0;
        MetaVantle.Instance!.ShowInterstitial(() => again++);
        Assert.Equal(1, again);
        Assert.Equal(1, f.Log.Count("Show interstitial"));
    }

    [Fact]
    public void AFacadeWithoutItsAdapterStillAnswersEveryCallback()
    {
        var host = new HeadlessHost();
        var meta = host.Scene.CreateObject("Meta").AddComponent<MetaVantle>();
        var answers = new List<bool>();
        int completed = 0;
        meta.ShowRewardedVideo(answers.Add);
        meta.ShowInterstitial(() => completed++);
        meta.RequestGdprApplicability(answers.Add);
        Assert.Equal([false, false], answers);
        Assert.Equal(1, completed);
        Assert.False(meta.IsRewardedVideoAvailable());
        Assert.Equal(["Control"], meta.GetAbTests());
        // One error for each of the five calls above, the two queries included.
        Assert.Equal(5, host.Log.Count("ZORV.ZorvVantle.ZorvVantleAdapter : No services adapter defined", LogLevel.Error));
    }
}
