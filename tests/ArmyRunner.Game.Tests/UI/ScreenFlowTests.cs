/*
 * Walks through the main menu, the in-game HUD, the game-over screen and the victory screen in the
 * real scene, mostly by tapping their controls. The tests read the top of the menu stack together
 * with the game's state machine, since the two have to change together. Helpers start a match,
 * kill the leader and let time pass; wins are made by setting the won state directly. The last
 * tests check the layout by comparing screen rectangles with areas that must stay free.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ArmyRunner.Game.Tests.App;
using ZORV.KestroToolkit.UI;
using ZORV.KestroToolkit.Vibration;

namespace ArmyRunner.Game.Tests.UI;

/// <summary>The real scene's four screens, driven by touches on their controls as a player would.</summary>
public sealed class ScreenFlowTests : IDisposable
{
    private readonly AppFixture app = new();

    /// <summary>
    /// Two frames let the scene start up, so each test begins with the main menu showing.
    /// </summary>
    public ScreenFlowTests() => Host.Step(2);

    public void Dispose() => app.Dispose();

    private HeadlessHost Host => app.Host;

    private GameScene Scene => app.Scene;

    private ScreenSet Screens => Scene.Screens!;

    private CoreController Core => Scene.Core;

    /// <summary>
    /// The last entry of the stack is the screen on top; null when no screen is open.
    /// </summary>
    private UIMenuBase? Top => Screens.Menus.PopupStack.Count > 0 ? Screens.Menus.PopupStack[^1] : null;

    private static Vector2 CentreOf(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().Center;

    /// <summary>A tap on a control, checked to be what a touch there presses.</summary>
    private void Tap(Selectable control)
    {
        Assert.True(control.SceneObject.ActiveInHierarchy, control.SceneObject.Name + " is not shown");
        // Fails if something else lies over the control's centre, so a passing tap is one a player
        // could make.
        Assert.Same(control, UISystem.Of(Host.Runtime).ButtonAt(CentreOf(control)));
        Host.HoldAt(CentreOf(control), 2);
    }

    /// <summary>
    /// Rounds up so that at least `s` seconds pass: 0.5 gives 30 frames, and 0.33 (19.8 frames)
    /// gives 20.
    /// </summary>
    private void Seconds(float s) => Host.Step((int)MathF.Ceiling(s * 60f));

    private int Soldiers() => Scene.Dynamic.SceneObject.GetComponentsInChildren<PlayerSoldier>().Count;

    /// <summary>
    /// Needs the main menu on screen. The state has to change with the tap itself; the two frames
    /// after it are for the rest of the scene to follow.
    /// </summary>
    private void StartMatch()
    {
        Tap(Screens.Play);
        Assert.Same(Core.GS_STARTED, Core.GameStateMachine.CurrentState);
        Host.Step(2);
    }

    /// <summary>
    /// The largest int is enough whatever health the leader has. Callers step a frame afterwards
    /// before they look for the game-over screen.
    /// </summary>
    private void KillLeader() => Core.CurrentPlayer!.character!.lifehandler!.TakeDamage(int.MaxValue);

    [Fact]
    public void TheGameOpensOnTheMainMenuWhoseStartControlStartsTheMatchWithoutPlacingASoldier()
    {
        Assert.Same(Screens.MainMenu, Top);
        Assert.False(Screens.CoreGame.SceneObject.ActiveSelf);
        Seconds(0.5f);
        Assert.Equal("PLAY", Screens.PlayLabel.Text);
        Assert.Equal("LEVEL 1", Screens.MainMenu.level!.text!.text);
        int soldiers = Soldiers();
        StartMatch();
        Assert.False(Scene.Input.DownValid);
        Assert.Equal(soldiers, Soldiers());
        Assert.Same(Screens.CoreGame, Top);
        // The HUD is on top of the stack at once, but the menu's object is only required to be off
        // half a second later.
        Seconds(0.5f);
        Assert.False(Screens.MainMenu.SceneObject.ActiveSelf);
        Assert.Equal("LEVEL 1", Screens.CoreGame.level!.text!.text);
    }

    [Fact]
    public void ADragBegunOnTheStockPanelPlacesNothingButTheSameDragFromTheGroundDoes()
    {
        StartMatch();
        var panel = CentreOf(Screens.CoreGame.stock!);
        var ground = new Vector2(270, 600);
        int soldiers = Soldiers();
        Host.Drag(panel, ground, 20);
        Assert.Equal(soldiers, Soldiers());
        Host.Drag(ground, ground + new Vector2(40, 0), 20);
        // Shows that this drag does place soldiers when it begins on the ground, which gives the
        // unchanged count above its meaning.
        Assert.True(Soldiers() > soldiers, "soldiers were placed from the ground");
    }

    // A finger held on the HUD in play: the touch test, the counters, the gauge, the strip and
    // the draw list allocate nothing while the values shown stay the same.
    [Fact]
    public void ASteadyHudFrameAllocatesNothing()
    {
        StartMatch();
        var stock = Core.CurrentPlayer!.stock!;
        Host.Input.Press(CentreOf(Screens.CoreGame.stock!));
        // With the stock left growing, its counter and gauge would keep changing and the shown
        // values would not be steady.
        stock.Increment = false;
        stock.CurrentCount = 10;
        // Past the advertising service's start-up (its loads and the banner's first show).
        Seconds(5f);
        // Fetched before the first reading, so that the lookup is not part of the measurement.
        var ui = UISystem.Of(Host.Runtime);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            ui.CollectDrawItems();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(ui.CollectDrawItems().Count > 10);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheStockWidgetFollowsTheLeadersStock()
    {
        StartMatch();
        var stock = Core.CurrentPlayer!.stock!;
        stock.Increment = false;
        // Three tenths in integer arithmetic: a maximum of 50 gives 15, and the gauge reads 0.3.
        stock.CurrentCount = 3 * stock.def!.maxCount / 10;
        // Setup has to show the stock at once, as no frame is stepped before the checks. The later
        // change gets a second to reach the gauge and the counter.
        Screens.CoreGame.stock!.Setup(stock);
        Assert.Equal(stock.CurrentCount.ToString(System.Globalization.CultureInfo.InvariantCulture), Screens.CoreGame.stock.stockCounter!.text!.text);
        Assert.Equal(0.3f, Screens.CoreGame.stock.gauge!.CurrentValue, 2);
        // One tenth less: with a maximum of 50 the stock drops from 15 to 10, which is 0.2.
        stock.CurrentCount -= stock.def.maxCount / 10;
        Seconds(1f);
        Assert.Equal(0.2f, Screens.CoreGame.stock.gauge.CurrentValue, 2);
        Assert.Equal(stock.CurrentCount, Screens.CoreGame.stock.stockCounter.currentValue);
    }

    [Fact]
    public void TheRevivesCountdownRunsInRealTimeEvenWhenTheGameIsFrozen()
    {
        // Gives the simulated advertising time to have a rewarded advertisement ready; the
        // game-over screen offers the revive on that condition.
        Seconds(3f);
        StartMatch();
        KillLeader();
        Host.Step();
        var over = Screens.GameOver;
        Assert.Same(over, Top);
        Assert.True(over.respawnCont!.ActiveSelf, "a rewarded advertisement is ready: the revive is offered");
        Assert.False(over.retryCont!.ActiveSelf);
        Assert.Equal(1f, over.respawnGauge!.CurrentValue, 2);
        // Stops game time while the host goes on stepping, so whatever still moves runs on real
        // time.
        Host.Runtime.Clock.TimeScale = 0f;
        float frozenAt = over.respawnGauge.CurrentValue;
        Seconds(Core.def!.maxReviveDuration * 0.5f);
        // Half the countdown has passed, so the target is near 0.5, with 0.05 allowed either way
        // for whole frames.
        Assert.InRange(over.respawnGauge.TargetValue, 0.45f, 0.55f);
        // The gauge itself moves with the game's delta time: frozen, it stays where it was.
        Assert.Equal(frozenAt, over.respawnGauge.CurrentValue, 4);
        // The two halves make up the full duration, and the extra 0.1 s carries it past the end,
        // where the offer gives way to retry.
        Seconds(Core.def.maxReviveDuration * 0.5f + 0.1f);
        Assert.False(over.respawnCont.ActiveSelf);
        Assert.True(over.retryCont.ActiveSelf);
        Host.Runtime.Clock.TimeScale = 1f;
    }

    [Fact]
    public void DecliningTheReviveShowsRetryAtOnceAndRetryGoesBackToTheMenuOnTheSameLevel()
    {
        Seconds(3f);
        StartMatch();
        KillLeader();
        Host.Step();
        Tap(Screens.NoThanks);
        Assert.True(Screens.GameOver.retryCont!.ActiveSelf);
        Assert.False(Screens.GameOver.respawnCont!.ActiveSelf);
        // Read after the loss and before retry, so the comparison at the end shows that retry
        // itself does not move the level.
        long level = Core.CurrentLevelIdx;
        Tap(Screens.Retry);
        Host.Step(3);
        Assert.Same(Screens.MainMenu, Top);
        Assert.Same(Core.GS_WARMUP, Core.GameStateMachine.CurrentState);
        Assert.Equal(level, Core.CurrentLevelIdx);
    }

    // A watched advertisement revives the leader and brings the main menu back, whose start
    // control resumes the match; a second death that match offers only retry, and the next
    // match offers the revive again.
    [Fact]
    public void AWatchedAdvertisementRevivesOncePerMatch()
    {
        Seconds(3f);
        StartMatch();
        KillLeader();
        Host.Step();
        Seconds(0.5f);
        Tap(Screens.Revive);
        var ads = Host.Runtime.GetSystem<SimulatedAdsSdk>()!;
        Assert.True(ads.Overlay.IsShowing);
        // The overlay shows before its close button does, so the test waits for the button, with a
        // limit, before tapping it.
        Assert.True(Host.RunUntil(() => ads.Overlay.CloseButton!.ActiveInHierarchy, 600));
        Tap(ads.Overlay.CloseButton!.GetComponent<Selectable>()!);
        Assert.True(Host.RunUntil(() => ReferenceEquals(Top, Screens.MainMenu), 120), "the revive brings the main menu back");
        // This mark is what separates the two deaths: the first was offered a revive, and the
        // second, in the same match, must not be.
        Assert.True(Core.ReviveDone);
        Seconds(0.5f);
        StartMatch();
        Assert.Same(Screens.CoreGame, Top);
        KillLeader();
        Host.Step();
        Assert.Same(Screens.GameOver, Top);
        Assert.False(Screens.GameOver.respawnCont!.ActiveSelf);
        Assert.True(Screens.GameOver.retryCont!.ActiveSelf);

        Tap(Screens.Retry);
        Assert.True(Host.RunUntil(() => ReferenceEquals(Top, Screens.MainMenu), 600));
        if (ads.Overlay.IsShowing)
        {
            Assert.True(Host.RunUntil(() => ads.Overlay.SkipButton!.ActiveInHierarchy || ads.Overlay.CloseButton!.ActiveInHierarchy, 600));
        }
        Seconds(3f);
        StartMatch();
        KillLeader();
        Host.Step();
        // A new match has to clear the mark left by the earlier revive.
        Assert.True(Screens.GameOver.respawnCont.ActiveSelf, "a new match offers a revive again");
    }

    // The four screens do not take back requests: a back press (Escape in the window, the host's
    // back signal headless) leaves the screen shown and the match where it was, so a player
    // cannot end up on an empty screen.
    [Theory]
    [InlineData("menu", true)]
    [InlineData("hud", true)]
    [InlineData("gameover", true)]
    [InlineData("victory", true)]
    [InlineData("menu", false)]
    [InlineData("hud", false)]
    public void TheScreensIgnoreTheBackKey(string where, bool hostSignal)
    {
        Seconds(3f);
        // Follows the route to the screen under test: the menu at first, the HUD once a match
        // runs, then one of the end screens. Both end screens are reached through a running match.
        UIMenuBase expected = Screens.MainMenu;
        if (where != "menu")
        {
            StartMatch();
            expected = Screens.CoreGame;
        }
        if (where == "gameover")
        {
            KillLeader();
            Host.Step();
            expected = Screens.GameOver;
        }
        else if (where == "victory")
        {
            Core.GameStateMachine.SetState(Core.GS_WON);
            Host.Step();
            expected = Screens.Victory;
        }
        var state = Core.GameStateMachine.CurrentState;
        // Copied, so that a stack changed in place by the back press would show up as a
        // difference.
        var stack = Screens.Menus.PopupStack.ToArray();
        Assert.Same(expected, Top);
        if (hostSignal)
        {
            Host.SendBack();
        }
        else
        {
            Host.Input.HoldKey(Key.Escape, true);
            Host.Step();
            Host.Input.HoldKey(Key.Escape, false);
        }
        // Leaves time for a late reaction; the same screen, stack and state are then expected.
        Host.Step(3);
        Assert.Same(expected, Top);
        Assert.Equal(stack, Screens.Menus.PopupStack);
        Assert.True(expected.SceneObject.ActiveSelf);
        Assert.Same(state, Core.GameStateMachine.CurrentState);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    public void LevelNumbersAreShownOneBased(int levelIndex, long shown)
    {
        Seconds(3f);
        // The index starts at 0, so index 4 takes four steps and has to be shown as LEVEL 5.
        for (int i = 0; i < levelIndex; i++)
        {
            Scene.App!.DebugNextLevel();
        }
        Host.Step(2);
        Assert.Equal("LEVEL " + shown, Screens.MainMenu.level!.text!.text);
        StartMatch();
        KillLeader();
        Host.Step();
        Assert.Equal(shown, Screens.GameOver.levelCounter!.currentValue);
        // Losing keeps the level index, so the match after retry is on the same level. It is then
        // won, and both end screens have to name the same number.
        Tap(Screens.NoThanks);
        Tap(Screens.Retry);
        Assert.True(Host.RunUntil(() => ReferenceEquals(Top, Screens.MainMenu), 600));
        Seconds(1f);
        StartMatch();
        Core.GameStateMachine.SetState(Core.GS_WON);
        Host.Step();
        Assert.Same(Screens.Victory, Top);
        // The index has moved on: the victory screen names the level just cleared.
        Assert.Equal(shown, Screens.Victory.levelCounter!.currentValue);
    }

    [Theory]
    [InlineData(30, 10, false)]
    [InlineData(30, 30, true)]
    [InlineData(0, 50, true)]
    public void TheBestMarkerShowsForARecordOrAnEqualScore(long best, long score, bool marked)
    {
        StartMatch();
        // A best of 0 stands for a player without a record, so nothing is registered and the first
        // score counts as one. Otherwise the score is set to the old best just long enough to
        // register it.
        if (best > 0)
        {
            Scene.Score.Score = best;
            Scene.App!.RegisterBestScore();
        }
        Scene.Score.Score = score;
        Core.GameStateMachine.SetState(Core.GS_WON);
        Host.Step();
        Assert.Equal(marked, Screens.Victory.best!.ActiveSelf);
        // The marker is judged on the first frame, but the score counter gets two seconds to
        // arrive at its value.
        Seconds(2f);
        Assert.Equal(score, Screens.Victory.scoreCounter!.currentValue);
        Assert.True(Screens.Victory.confetti!.Playing);
    }

    [Fact]
    public void ContinueAfterAWinWarmsUpTheNextLevelBehindTheMainMenu()
    {
        StartMatch();
        Core.GameStateMachine.SetState(Core.GS_WON);
        Seconds(1f);
        Tap(Screens.Continue);
        Assert.True(Host.RunUntil(() => ReferenceEquals(Top, Screens.MainMenu), 600));
        // The index counts from 0, so 1 here is the level shown as LEVEL 2.
        Assert.Equal(1, Core.CurrentLevelIdx);
        Seconds(0.5f);
        Assert.Equal("LEVEL 2", Screens.MainMenu.level!.text!.text);
    }

    // After a data reset the record says sound and vibration are on: the mixer and the
    // vibrator follow it, and the toggles show it.
    [Fact]
    public void ADataResetSwitchesSoundAndVibrationBackOnEverywhere()
    {
        // Both are switched off first, so that the reset has something to put back.
        Tap(Screens.Sound);
        Tap(Screens.Vibration);
        Assert.False(Scene.Settings!.AudioEnabled);
        Assert.False(VibrationManager.Enabled);
        // The mixer is asked as well as the settings, because a record that says `off` does not
        // prove the sound is muted. Wide bounds are used, below -40 for muted and above -1 for on,
        // so the exact levels may differ.
        Assert.True(Scene.Audio.mixer!.GetFloat(AudioContent.SfxVolume, out float muted) && muted < -40f);
        Scene.App!.ResetData();
        Host.Step(2);
        Assert.True(Scene.Settings!.AudioEnabled);
        Assert.True(VibrationManager.Enabled);
        Assert.True(Scene.Audio.mixer.GetFloat(AudioContent.SfxVolume, out float volume) && volume > -1f);
        Assert.True(Screens.Sound.IsOn);
        Assert.True(Screens.Vibration.IsOn);
    }

    [Fact]
    public void TheHandFollowsTheFingerOnlyWhenTheDefinitionAsksForIt()
    {
        var hand = Screens.Hud.SceneObject.GetComponent<UIDisplayOnTouch>()!.humanHand!;
        StartMatch();
        foreach (bool wanted in new[] { false, true })
        {
            // Changed while the match is running, so the setting has to take effect by the next
            // press and cannot be read just once at the start.
            Scene.Content.CoreDef.showHumanHand = wanted;
            var point = new Vector2(200, 500);
            Host.Input.Press(point);
            Host.Step(3);
            Assert.Equal(wanted, hand.ActiveSelf);
            if (wanted)
            {
                Assert.True(Vector2.Distance(point, hand.GetComponent<RectTransform>()!.GetPivotScreenPoint()) < 1f);
            }
            Host.Input.Release();
            Host.Step(2);
            // Lifting the finger must leave the hand hidden for both settings.
            Assert.False(hand.ActiveSelf);
        }
    }

    // At 540 x 960 the HUD draws nothing over the middle of the track ahead of the leader, where
    // the enemies and the castle come into view.
    [Fact]
    public void TheHudLeavesTheTrackAheadClear()
    {
        StartMatch();
        Seconds(1f);
        // Spans x from 170 to 370, centred on the middle of the 540-wide screen, and y from 160 to
        // 900.
        var trackAhead = new UIRect(170f, 160f, 200f, 740f);
        var hud = Screens.CoreGame.Transform;
        int drawn = 0;
        foreach (var item in UISystem.Of(Host.Runtime).CollectDrawItems())
        {
            // The draw list covers the whole UI system, so items outside the in-game screen and
            // the HUD around it are passed over.
            if (!item.Graphic.Transform.IsChildOf(hud) && !item.Graphic.Transform.IsChildOf(Screens.Hud.Transform))
            {
                continue;
            }
            drawn++;
            var r = item.Rect;
            // Strict comparisons let rectangles share an edge: an item whose right side is exactly
            // at x = 170 does not overlap.
            bool overlaps = r.X < trackAhead.X + trackAhead.Width && r.X + r.Width > trackAhead.X && r.Y < trackAhead.Y + trackAhead.Height && r.Y + r.Height > trackAhead.Y;
            Assert.False(overlaps, $"{item.Graphic.SceneObject.Name} covers the track ahead at {r}");
        }
        // Without this, an empty draw list would pass the loop without checking anything.
        Assert.True(drawn > 10);
    }

    // The advertising banner takes the bottom 72 units and the developer panel keeps hidden
    // switches in both top corners: no control of a screen sits there.
    [Fact]
    public void NoControlSitsUnderTheBannerOrTheDevelopersCorners()
    {
        // Y grows upwards from the bottom edge. The corner squares are 64 wide and high, so they
        // start at 960 - 64 = 896, and the right one at 540 - 64 = 476.
        var keepOut = new[] { new UIRect(0f, 0f, 540f, 72f), new UIRect(0f, 896f, 64f, 64f), new UIRect(476f, 896f, 64f, 64f) };
        var menus = new UIMenu[] { Screens.MainMenu, Screens.CoreGame, Screens.GameOver, Screens.Victory };
        int controls = 0;
        foreach (var menu in menus)
        {
            bool wasActive = menu.SceneObject.ActiveSelf;
            // Only one of the four is in use at this point, so each is switched on while its
            // controls are measured and then put back as it was.
            menu.SceneObject.SetActive(true);
            foreach (var control in menu.SceneObject.GetComponentsInChildren<Selectable>(true))
            {
                controls++;
                var r = control.GetComponent<RectTransform>()!.GetScreenRect();
                foreach (var area in keepOut)
                {
                    bool overlaps = r.X < area.X + area.Width && r.X + r.Width > area.X && r.Y < area.Y + area.Height && r.Y + r.Height > area.Y;
                    Assert.False(overlaps, $"{menu.SceneObject.Name}/{control.SceneObject.Name} at {r} overlaps {area}");
                }
            }
            menu.SceneObject.SetActive(wasActive);
        }
        // Makes sure the search found controls at all; with none, the loops would pass unseen.
        Assert.True(controls >= 8);
    }
}
