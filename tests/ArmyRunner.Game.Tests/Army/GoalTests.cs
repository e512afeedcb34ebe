using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Army;

public class GoalTests
{
    /// <summary>Writes each vibration into the shared event list, so their order among events shows.</summary>
    private sealed class OrderVibrator(List<string> events) : IVibratorService
    {
        public int SdkLevel => 30;

        public int DefaultAmplitude => -1;

        public bool HasVibrator() => true;

        public bool HasAmplitudeControl() => true;

        public void Vibrate(long milliseconds) => events.Add("vibrate " + milliseconds);

        public void Vibrate(long[] pattern, int repeat) => events.Add("pattern");

        public void VibrateOneShot(long milliseconds, int amplitude) => events.Add("vibrate " + milliseconds);

        public void VibrateWaveform(long[] timings, int[]? amplitudes, int repeat) => events.Add("waveform");

        public void Cancel() => events.Add("cancel");
    }

    private sealed class Goal
    {
        public readonly List<string> Events = new();
        public readonly ArmyWorld World = new();
        public readonly WinHandler Handler;
        public readonly WinZone Zone;
        public readonly SceneObject ZonePart;
        public readonly TestEffect ReachFx;
        public readonly TestEffect WinFx;
        public readonly Animator ZoneAnim;

        public Goal()
        {
            World.Runtime.SetSingleton<IVibratorService>(new OrderVibrator(Events));
            WinFx = new SceneObject("WinFx").AddComponent<TestEffect>();
            var leader = World.Host.Scene.CreateObject("Leader", World.Dynamic.Transform);
            Handler = leader.AddComponent<WinHandler>();
            Handler.winFx = WinFx;
            Handler.onReachEnd.AddListener(() => Events.Add("reach"));
            Handler.onWin.AddListener(() => Events.Add("win"));
            var castle = World.Host.Scene.CreateObject("Castle", World.Dynamic.Transform);
            ZonePart = World.Host.Scene.CreateObject("Gate", castle.Transform);
            ZoneAnim = castle.AddComponent<Animator>();
            ZoneAnim.Controller = new AnimatorController("Castle").AddBool("IsWin");
            ReachFx = castle.AddComponent<TestEffect>();
            Zone = castle.AddComponent<WinZone>();
            Zone.anim = ZoneAnim;
            Zone.fxOnReach = ReachFx;
            Zone.castle = castle.AddComponent<MeshRenderer>();
            Zone.colorRatio = 0.75f;
        }
    }

    [Fact]
    public void TheGoalIsReportedOnceInOrderWhileTheZoneReactsToEveryTouch()
    {
        var g = new Goal();
        g.Handler.CheckEnd(g.ZonePart);
        g.Handler.CheckEnd(g.ZonePart);
        Assert.Equal(new[] { "reach", "vibrate 25", "win", "vibrate 300" }, g.Events);
        Assert.Equal(2, g.ReachFx.ParticlePlays);
        var play = Assert.Single(g.WinFx.Instances);
        Assert.Same(g.Handler.SceneObject, play.Spawner);
        Assert.Null(play.Parent);
        Assert.True(g.Handler.Won);
        Assert.Same(g.Zone, g.Handler.WinZone);
        Assert.True(g.ZoneAnim.GetBool("IsWin"));
        g.World.Host.Step(1);
        Assert.Equal(0.75f, g.Zone.castle!.Material.GetFloat("_ColorRatio"));
    }

    [Fact]
    public void ADisabledHandlerLetsTheZoneReactButReportsNothing()
    {
        var g = new Goal();
        g.Handler.Enabled = false;
        g.Handler.CheckEnd(g.ZonePart);
        Assert.Empty(g.Events);
        Assert.Empty(g.WinFx.Instances);
        Assert.False(g.Handler.Won);
        Assert.Equal(1, g.ReachFx.ParticlePlays);
        Assert.True(g.Zone.IsWin);
    }

    [Fact]
    public void TouchingAnythingElseDoesNothingAndTheCastleIsUntintedUntilReached()
    {
        var g = new Goal();
        g.Handler.CheckEnd(g.World.Host.Scene.CreateObject("Tree"));
        g.World.Host.Step(1);
        Assert.Empty(g.Events);
        Assert.Equal(0f, g.Zone.castle!.Material.GetFloat("_ColorRatio"));
    }

    [Fact]
    public void TheLeaderStopsAndCheersOnTheWin()
    {
        var world = new ArmyWorld();
        var leader = world.Host.Scene.CreateObject("Leader", world.Dynamic.Transform);
        var rb = leader.AddComponent<Rigidbody>();
        var body = leader.AddComponent<BodyCharacterController>();
        body.body = rb;
        var character = leader.AddComponent<Character>();
        character.characterController = body;
        var anim = leader.AddComponent<Animator>();
        anim.Controller = new AnimatorController("Leader").AddTrigger("Win").AddFloat("Speed").AddTrigger("Attack");
        character.anim = anim;
        var handler = leader.AddComponent<WinHandler>();
        var player = new Player { character = character, winHandler = handler };
        leader.AttachComponent(player);
        handler.DidWin();
        Assert.False(body.Enabled);
        Assert.True(rb.IsKinematic);
        Assert.True(anim.GetTrigger("Win"));
    }
}
