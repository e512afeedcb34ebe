/*
 * Checks the match HUD in the fully built scene: what its labels show, and that touches on its
 * buttons stay away from the soldier-placing input. Touches are played through a headless host and
 * outcomes are read from the HUD, the game's state machine, the settings and the number of
 * soldiers. Matches are started through the play button or the app shell, and ended by setting the
 * state directly. One test also measures that a steady frame allocates no memory.
 */
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.UI;

/// <summary>The real scene with its overlay: buttons take their touches, labels follow the match.</summary>
public sealed class MatchHudTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "armyrunner-hud-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameScene scene;

    public MatchHudTests()
    {
        host = new HeadlessHost(seed: 3);
        // Set before the scene is built, so that the level and coins start from an empty folder
        // and the tests can expect `Level 1` and 0.
        host.Runtime.Storage.SetDataFolderOverride(folder);
        scene = GameScene.Build(host.Runtime);
        host.Step(2);
    }

    public void Dispose()
    {
        // The runtime has to be finished with the folder before it is deleted.
        host.Runtime.Shutdown();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Vector2 CentreOf(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().Center;

    private int Soldiers() => scene.Dynamic.SceneObject.GetComponentsInChildren<PlayerSoldier>().Count;

    private ArmyStock Stock => scene.Core.CurrentPlayer!.stock!;

    [Fact]
    public void ThePlayButtonStartsTheMatchAndItsTouchNeverReachesTheLeader()
    {
        var hud = scene.Hud;
        Assert.Equal("Level 1", hud.levelLabel!.Text);
        Assert.Equal(UIMatchHud.WarmupHint, hud.statusLabel!.Text);
        Assert.Equal("PLAY", hud.actionLabel!.Text);
        int stock = Stock.CurrentCount;
        Assert.Equal($"Army {stock} / {Stock.def!.maxCount}", hud.stockLabel!.Text);
        // The fill's right anchor is the stock as a fraction of the maximum: 15 of 50 gives 0.3.
        // The cast is needed because integer division would give 0 for any stock below the
        // maximum.
        Assert.Equal(stock / (float)Stock.def.maxCount, hud.stockFill!.AnchorMax.X, 4);

        host.Step(30);
        host.Input.Press(CentreOf(hud.actionButton!));
        host.Step(3);
        // Asked while the finger is still down; after the release the answer could be false for
        // that reason alone.
        Assert.False(scene.Input.DownValid);
        host.Input.Release();
        host.Step();
        Assert.Same(scene.Core.GS_STARTED, scene.Core.GameStateMachine.CurrentState);
        Assert.Equal("", hud.statusLabel.Text);
        // Out of the way in play: the button's place is ground again.
        Assert.False(hud.actionGroup!.BlocksRaycasts);
    }

    [Fact]
    public void APressOnAHudButtonDuringPlayDoesNotReachTheLeaderEvenWhenDraggedOntoTheGround()
    {
        scene.App!.Go();
        host.Step(5);
        var hud = scene.Hud;
        bool audio = scene.Settings!.AudioEnabled;
        int soldiers = Soldiers();
        var button = CentreOf(hud.soundButton!);
        var ground = new Vector2(270, 600);

        host.Drag(button, ground, 20);
        Assert.False(scene.Input.DownValid);
        Assert.Equal(soldiers, Soldiers());
        // Dragged off the button before lifting: no click either.
        Assert.Equal(audio, scene.Settings!.AudioEnabled);

        host.HoldAt(button, 3);
        Assert.Equal(!audio, scene.Settings!.AudioEnabled);
        Assert.Equal(audio ? "Sound off" : "Sound on", hud.soundLabel!.Text);

        // The same drag begun on the ground does place soldiers.
        host.Drag(ground, ground + new Vector2(40, 0), 20);
        // The counterpart to the drag from the button: without it, an unchanged count there could
        // just mean that dragging places nobody.
        Assert.True(Soldiers() > soldiers, "soldiers were placed from the ground");
    }

    // A finger held on a HUD button in play: the touch test, the button routing, the draw list
    // and the overlay's refresh allocate nothing while the values shown stay the same.
    [Fact]
    public void ASteadyFrameWithAFingerOnTheHudAllocatesNothing()
    {
        scene.App!.Go();
        var ui = UISystem.Of(host.Runtime);
        host.Input.Press(CentreOf(scene.Hud.soundButton!));
        host.Step(5);
        // A growing stock would change the label, and making new text allocates.
        Stock.Increment = false;
        Stock.CurrentCount = 10;
        // Lets the HUD take in the new count before measuring starts.
        host.Step(5);
        // Covers this thread only. The second reading is taken before the assertions, so whatever
        // they allocate is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            ui.CollectDrawItems();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // This and the next check show that the measured frames did real work: the button was
        // still held and there were items to draw.
        Assert.Same(scene.Hud.soundButton, ui.PressedButton);
        Assert.True(ui.CollectDrawItems().Count > 10);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(true, UIMatchHud.VictoryText, "NEXT")]
    [InlineData(false, UIMatchHud.GameOverText, "RETRY")]
    public void AnEndedMatchShowsItsBannerAndItsButtonWarmsTheNextOneUp(bool won, string banner, string action)
    {
        var core = scene.Core;
        scene.App!.Go();
        host.Step(5);
        core.GameStateMachine.SetState(won ? core.GS_WON : core.GS_GAME_OVER);
        // Half a second, after which the action button's group has to be fully visible again.
        host.Step(30);
        var hud = scene.Hud;
        Assert.Equal(banner, hud.statusLabel!.Text);
        Assert.Equal(hud.bannerFontSize, hud.statusLabel.FontSize);
        Assert.Equal(action, hud.actionLabel!.Text);
        Assert.Equal(1f, hud.actionGroup!.Alpha);

        host.HoldAt(CentreOf(hud.actionButton!), 2);
        Assert.Same(core.GS_WARMUP, core.GameStateMachine.CurrentState);
        Assert.Equal(UIMatchHud.WarmupHint, hud.statusLabel.Text);
        host.Step();
        // A win moves on to the next level and a loss repeats the same one. The label is read a
        // frame after the state has changed.
        Assert.Equal(won ? "Level 2" : "Level 1", hud.levelLabel!.Text);
    }

    [Fact]
    public void CoinsAndScoreFollowTheirSources()
    {
        var hud = scene.Hud;
        Assert.Equal("0", hud.coinsLabel!.Text);
        scene.App!.WinCurrencies(7);
        // No frame is stepped here, so the coin label has to be right as soon as the award
        // returns, while the score label is given a frame.
        Assert.Equal("7", hud.coinsLabel.Text);
        scene.Score.Score = 42;
        host.Step();
        Assert.Equal("42", hud.scoreLabel!.Text);
    }
}
