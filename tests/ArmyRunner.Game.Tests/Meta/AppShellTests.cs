/*
 * Checks the app shell around the match: what it saves, which events it raises and in what order.
 * Each test builds the real scene through AppFixture with a data folder of its own, so the record
 * file starts out missing and can be compared as text. The first host step launches the app, which
 * warms up level zero and writes a fresh record. Most tests therefore step once before they attach
 * Record, to keep the launch's own event out of the list.
 */
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.App;

public class AppShellTests
{
    /// <summary>
    /// Compared with the whole file, so the order of the fields and the missing spaces count as
    /// much as the values.
    /// </summary>
    private const string FreshRecord = "{\"inventory\":{\"keys\":[],\"values\":[]},\"vibrationEnabled\":true,\"audioEnabled\":true}";

    private static List<string> Record(AppController app)
    {
        var events = new List<string>();
        app.onGameExited.AddListener(() => events.Add("exited"));
        app.onCurrenciesChanged.AddListener(() => events.Add("currencies"));
        app.onLevelChanged.AddListener(() => events.Add("level"));
        app.onLevelCleared.AddListener(() => events.Add("cleared"));
        app.onBestScoreChanged.AddListener(() => events.Add("best"));
        return events;
    }

    [Fact]
    public void FirstLaunchShowsTheMenuWarmsUpLevelZeroAndWritesAFreshRecord()
    {
        using var f = new AppFixture();
        // Attached before the first step, unlike in the tests below, because the event raised by
        // the launch itself is what is being checked.
        var events = Record(f.App);
        f.Host.Step(10);
        Assert.Equal(new[] { "exited" }, events);
        Assert.Same(f.Scene.Core.GS_WARMUP, f.Scene.Core.GameStateMachine.CurrentState);
        Assert.Equal(0, f.Scene.Core.CurrentLevelIdx);
        Assert.Equal(FreshRecord, f.RecordText);
    }

    [Fact]
    public void WinAtLevelZeroWithNoScoreAdvancesTheLevelWithoutABestScore()
    {
        using var f = new AppFixture();
        f.Host.Step();
        var events = Record(f.App);
        f.Scene.Core.Go();
        // The win is invoked directly, without walking or killing, so the score is still zero and
        // no best score is due.
        f.Scene.Core.CurrentPlayer!.winHandler!.onWin.Invoke();
        Assert.Equal(new[] { "cleared" }, events);
        Assert.Equal(1, f.App.GetPlayerLevel());
        Assert.Contains("{\"type\":11,\"id\":\"\"}", f.RecordText);
        Assert.DoesNotContain("{\"type\":10,", f.RecordText);
    }

    /// <summary>
    /// Only a strictly higher score is saved: 50 beats 0, but 50 against 50 changes nothing, and
    /// neither does 50 against 80.
    /// </summary>
    [Theory]
    [InlineData(0L, 50L, true)]
    [InlineData(50L, 50L, false)]
    [InlineData(80L, 50L, false)]
    public void GameOverSavesABetterScoreOnly(long best, long score, bool saved)
    {
        using var f = new AppFixture();
        f.Host.Step();
        var app = f.App;
        if (best > 0)
        {
            f.SavedData.SavedData.inventory.SetCount(SavedDataTUType.BEST_SCORE_DEFAULT, best);
            // Setting the count changes only the data in memory. The save brings the file in line,
            // so the text read next already holds the old best score.
            f.SavedData.SaveData();
        }
        string before = f.RecordText;
        var events = Record(app);
        f.Scene.Core.Go();
        f.Scene.Score.Score = score;
        f.Scene.Core.CurrentPlayer!.character!.lifehandler!.TakeDamage(int.MaxValue);
        Assert.Equal(saved ? new[] { "best" } : Array.Empty<string>(), events);
        Assert.Equal(saved ? score : best, app.GetBestScore());
        Assert.Equal(0, app.GetPlayerLevel());
        if (!saved)
        {
            // The full text is compared, so a losing score must leave the rest of the record alone
            // too.
            Assert.Equal(before, f.RecordText);
        }
    }

    [Fact]
    public void ResetWipesEverythingAndReportsInOrder()
    {
        using var f = new AppFixture();
        f.Host.Step();
        var app = f.App;
        // Gives the reset something to wipe: coins and a level above zero.
        app.DebugRich();
        app.DebugNextLevel();
        // Preferences are kept apart from the record, so the reset has to clear them as well.
        f.Host.Runtime.Storage.Preferences.SetString("ZorvVantleAdapter_Current_Cohort", "B");
        var events = Record(app);
        app.ResetData();
        Assert.Equal(new[] { "currencies", "level", "exited" }, events);
        Assert.Equal(FreshRecord, f.RecordText);
        Assert.False(f.Host.Runtime.Storage.Preferences.HasKey("ZorvVantleAdapter_Current_Cohort"));
        Assert.Equal(0, f.Scene.Core.CurrentLevelIdx);
    }

    [Fact]
    public void DebugCoinsAndRestartRequest()
    {
        using var f = new AppFixture();
        f.Host.Step();
        var app = f.App;
        app.DebugRich();
        app.DebugRich();
        // The coins add up over the two calls rather than being set to a fixed amount.
        Assert.Equal(200000, app.GetCurrencies());
        app.DebugPoor();
        Assert.Equal(0, app.GetCurrencies());
        Assert.Contains("{\"type\":0,\"id\":\"\"}", f.RecordText);
        int started = 0;
        f.Scene.Core.onGameStarted.AddListener(() => started++);
        // Only a request: the restart happens during the following frames, which also clear the
        // flag, so the match starts once and not on each frame.
        app.needRestart = true;
        f.Host.Step(3);
        Assert.Equal(1, started);
        Assert.False(app.needRestart);
        Assert.Same(f.Scene.Core.GS_STARTED, f.Scene.Core.GameStateMachine.CurrentState);
    }

    [Fact]
    public void CoinsWonInAMatchAreSavedAtOnce()
    {
        using var f = new AppFixture();
        f.Host.Step();
        var events = Record(f.App);
        f.Scene.Core.currenciesController.WinCurrency(7, null);
        Assert.Equal(new[] { "currencies" }, events);
        Assert.Equal(7, f.App.GetCurrencies());
        // The coins are the sole entry in a fresh inventory, so the list holds just this number.
        Assert.Contains("\"values\":[7]", f.RecordText);
    }

    [Fact]
    public void SoundSwitchOffIsSavedAndSilencesTheMixer()
    {
        using var f = new AppFixture();
        f.Host.Step();
        f.Settings.AudioEnabled = false;
        Assert.Contains("\"audioEnabled\":false", f.RecordText);
        Assert.True(f.Scene.Content.Audio.Mixer.GetFloat(AudioContent.SfxVolume, out float db));
        Assert.Equal(-100f, db);
    }
}

/// <summary>
/// Covers the section test entry point and the rule that writing a setting saves the record even if
/// the value stays the same.
/// </summary>
public class SectionTestAndSettingsTests
{
    [Fact]
    public void TestingASectionRestartsOnInitialSectionAndFinal()
    {
        using var f = new AppFixture();
        f.Host.Step();
        Section.TestSection(f.Scene.Content.Template<Section>("Bridge")!);
        // The call above only asks for the test; this frame carries it out, with the section
        // placed between the fixed first and last ones.
        f.Host.Step();
        Assert.Equal(new[] { "Start", "Bridge", "Castle" }, f.Scene.Core.CurrentLevel.Select(s => s.SceneObject.Name));
        Assert.Same(f.Scene.Core.GS_STARTED, f.Scene.Core.GameStateMachine.CurrentState);
    }

    [Fact]
    public void EveryVibrationWriteSavesEvenWithoutAChange()
    {
        using var f = new AppFixture();
        f.Host.Step();
        Assert.True(File.Exists(f.RecordPath));
        Assert.True(f.Settings.VibrationsEnabled && f.Settings.AudioEnabled);
        int updates = 0;
        f.SavedData.onStoredPlayerDataUpdated.AddListener(() => updates++);
        // With the file gone, its return proves that a write took place, which equal contents
        // could not show.
        File.Delete(f.RecordPath);
        f.Settings.VibrationsEnabled = true;
        Assert.Equal(1, updates);
        Assert.True(File.Exists(f.RecordPath));
        f.Settings.VibrationsEnabled = false;
        Assert.Contains("\"vibrationEnabled\":false", f.RecordText);
        // The setting is also passed on to the vibration manager, not just stored.
        Assert.False(ZORV.KestroToolkit.Vibration.VibrationManager.Enabled);
    }
}
