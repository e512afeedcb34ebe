/*
 * Lets the autoplay player run the whole app and follows it through its log, its press counts and
 * the match state. The constructor attaches the bot to the fixture's scene and hands it the core,
 * app, input and screens. The tests then force the events the bot must answer, a death or a win,
 * and use RunUntil to step the host until the expected press or state appears. The step limits
 * make a stuck bot fail the test and not hang it.
 */
using ArmyRunner.Engine;
using ArmyRunner.Game.Tests.App;

namespace ArmyRunner.Game.Tests.Dev;

/// <summary>The autoplay player acts only by touching the screens' real controls, and logs each tap.</summary>
public sealed class AutoplayBotTests : IDisposable
{
    private readonly AppFixture app = new();
    private readonly AutoplayBot bot;

    public AutoplayBotTests()
    {
        bot = app.Scene.Root.AddComponent<AutoplayBot>();
        bot.core = app.Scene.Core;
        bot.app = app.Scene.App;
        bot.input = app.Host.Input;
        bot.screens = app.Scene.Screens;
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Searches the whole log, so a press made earlier in the test still counts. Repeated presses
    /// therefore have to be checked through PressCounts.
    /// </summary>
    private bool Logged(string press) => app.Host.Log.Contains("Autoplay press " + press, LogLevel.Info);

    [Fact]
    public void ItStartsTakesTheReviveThroughTheAdvertisementResumesAndContinuesAfterAWin()
    {
        var host = app.Host;
        var core = app.Scene.Core;
        // Long enough on the menu for a rewarded advertisement to be ready when the leader falls.
        bot.readSeconds = 3f;
        Assert.True(host.RunUntil(() => ReferenceEquals(core.GameStateMachine.CurrentState, core.GS_STARTED), 600));
        Assert.True(Logged("UIMainMenu/Play"));
        Assert.Equal(1, bot.MatchesStarted);
        host.Step(30);

        // The largest int is used as damage so that the leader falls whatever life is left.
        core.CurrentPlayer!.character!.lifehandler!.TakeDamage(int.MaxValue);
        Assert.True(host.RunUntil(() => Logged("UIGameOver/Revive"), 600), "the revive was taken");
        Assert.True(host.RunUntil(() => Logged("AdsOverlay/AdClose"), 1200), "the advertisement was closed by its control");
        Assert.True(host.RunUntil(() => core.ReviveDone && ReferenceEquals(core.GameStateMachine.CurrentState, core.GS_STARTED), 1200), "the match resumed from the main menu");
        // The revived match is resumed with Play on the main menu, so that control has now been
        // pressed twice.
        Assert.Equal(2, bot.PressCounts["UIMainMenu/Play"]);

        core.GameStateMachine.SetState(core.GS_WON);
        Assert.True(host.RunUntil(() => Logged("UIVictory/Continue"), 600));
        // The resume counts as a start too: the first match, the resumed one and the next level
        // make 3. The level index is still 1, because just one win moved it on.
        Assert.True(host.RunUntil(() => bot.MatchesStarted == 3, 1200), "the next match was started");
        Assert.Equal(1, core.CurrentLevelIdx);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }

    // On every other victory with coins won (the first, the third...) the player takes the coin
    // multiplier through its advertisement, then continues; on the others it continues at once.
    [Fact]
    public void ItTakesTheCoinMultiplierOnTheFirstOfEveryFourVictories()
    {
        var host = app.Host;
        var core = app.Scene.Core;
        bot.readSeconds = 3f;
        for (int victory = 1; victory <= 2; victory++)
        {
            Assert.True(host.RunUntil(() => ReferenceEquals(core.GameStateMachine.CurrentState, core.GS_STARTED), 1800));
            // Coins are won before the victory is forced, so that there is something to multiply.
            core.currenciesController.WinCurrency(6, core.CurrentPlayer!.Transform);
            host.Step(30);
            core.GameStateMachine.SetState(core.GS_WON);
            // The key is absent until the first press, so GetValueOrDefault reads it as 0 and does
            // not throw.
            Assert.True(host.RunUntil(() => bot.PressCounts.GetValueOrDefault("UIVictory/Continue") == victory, 1800), "victory " + victory + " was continued");
            Assert.Equal(victory, bot.VictoriesSeen);
            // The expected count is 1 in both rounds, so the multiplier is taken at victory 1 and
            // left alone at victory 2.
            Assert.Equal(1, bot.PressCounts.GetValueOrDefault("UIVictory/MultiplyCoins"));
        }
        Assert.True(bot.PressCounts["AdsOverlay/AdClose"] >= 1, "the multiplier's advertisement was closed by its control");
        Assert.DoesNotContain(host.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }
}
