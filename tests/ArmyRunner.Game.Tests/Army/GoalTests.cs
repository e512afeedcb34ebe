/*
 * Checks what happens when the leader touches the goal. CheckEnd gets the touched object, finds
 * the zone it belongs to, lets that zone react and, if the handler is enabled and has not yet won,
 * reports the end. Callbacks and vibrations write into one shared event list, so a single
 * comparison covers both their content and their order. The last test drops the zone and follows a
 * win from the handler through Player to the character.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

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

        /// <summary>
        /// This call and the one-shot call write the same text, so the expected events do not
        /// depend on which of the two is used.
        /// </summary>
        public void Vibrate(long milliseconds) => events.Add("vibrate " + milliseconds);

        public void Vibrate(long[] pattern, int repeat) => events.Add("pattern");

        public void VibrateOneShot(long milliseconds, int amplitude) => events.Add("vibrate " + milliseconds);

        public void VibrateWaveform(long[] timings, int[]? amplitudes, int repeat) => events.Add("waveform");

        public void Cancel() => events.Add("cancel");
    }

    /// <summary>
    /// One leader and one castle, wired as a fresh scene for a test to touch.
    /// </summary>
    private sealed class Goal
    {
        public readonly List<string> Events = new();
        public readonly ArmyWorld World = new();
        public readonly WinHandler Handler;
        public readonly WinZone Zone;
        public readonly SceneObject ZonePart;
        public readonly ParticleSystem ReachParticles;
        public readonly FX WinFx;
        public readonly Animator ZoneAnim;

        public Goal()
        {
            World.Runtime.SetSingleton<IVibratorService>(new OrderVibrator(Events));
            var winTemplate = new SceneObject("WinFx");
            // The win effect starts inactive and away from the leader, so an FX found under the
            // handler can only have come there through a win.
            winTemplate.SetActive(false);
            WinFx = winTemplate.AddComponent<FX>();
            var leader = World.Host.Scene.CreateObject("Leader", World.Dynamic.Transform);
            leader.Transform.Position = new Vector3(1, 0, 50);
            Handler = leader.AddComponent<WinHandler>();
            Handler.winFx = WinFx;
            Handler.onReachEnd.AddListener(() => Events.Add("reach"));
            Handler.onWin.AddListener(() => Events.Add("win"));
            var castle = World.Host.Scene.CreateObject("Castle", World.Dynamic.Transform);
            // The gate holds no zone itself. Touching it counts only because the zone is looked up
            // from the part to its parents.
            ZonePart = World.Host.Scene.CreateObject("Gate", castle.Transform);
            ZoneAnim = castle.AddComponent<Animator>();
            ZoneAnim.Controller = new AnimatorController("Castle").AddBool("IsWin");
            ReachParticles = castle.AddComponent<ParticleSystem>();
            var reachFx = castle.AddComponent<FX>();
            reachFx.particlesArray = [ReachParticles];
            Zone = castle.AddComponent<WinZone>();
            Zone.anim = ZoneAnim;
            Zone.fxOnReach = reachFx;
            Zone.castle = castle.AddComponent<MeshRenderer>();
            Zone.colorRatio = 0.75f;
        }
    }

    [Fact]
    public void TheGoalIsReportedOnceInOrderWhileTheZoneReactsToEveryTouch()
    {
        var g = new Goal();
        g.Handler.CheckEnd(g.ZonePart);
        Assert.True(g.ReachParticles.IsPlaying);
        // Stopping the particles by hand makes the second touch prove something: they play again
        // only if the zone reacted anew.
        g.ReachParticles.Stop();
        g.Handler.CheckEnd(g.ZonePart);
        Assert.True(g.ReachParticles.IsPlaying);
        // Two touches give one set of events, with the short pulse after the reach callback and
        // the long one after the win callback.
        Assert.Equal(new[] { "reach", "vibrate 25", "win", "vibrate 300" }, g.Events);
        var played = Assert.Single(g.Handler.SceneObject.GetComponentsInChildren<FX>());
        Assert.Same(g.Handler.Transform, played.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 50), played.Transform.Position);
        Assert.True(g.Handler.Won);
        Assert.Same(g.Zone, g.Handler.WinZone);
        Assert.True(g.ZoneAnim.GetBool("IsWin"));
        // The tint is checked after a frame has run, once the castle's material has received the
        // ratio.
        g.World.Host.Step(1);
        Assert.Equal(0.75f, g.Zone.castle!.Material.GetFloat("_ColorRatio"));
    }

    [Fact]
    public void ADisabledHandlerLetsTheZoneReactButReportsNothing()
    {
        var g = new Goal();
        // Disabling silences the handler's callbacks, vibrations and effect, but the zone still
        // has to play its particles and count as won.
        g.Handler.Enabled = false;
        g.Handler.CheckEnd(g.ZonePart);
        Assert.Empty(g.Events);
        Assert.Empty(g.Handler.SceneObject.GetComponentsInChildren<FX>());
        Assert.False(g.Handler.Won);
        Assert.True(g.ReachParticles.IsPlaying);
        Assert.True(g.Zone.IsWin);
    }

    [Fact]
    public void TouchingAnythingElseDoesNothingAndTheCastleIsUntintedUntilReached()
    {
        var g = new Goal();
        // The tree has no zone above it, so the handler must not report a win, and the castle
        // keeps ratio 0 although 0.75 is configured.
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
        // Player joins the two: nothing here gives the handler the character, so the win has to
        // travel through this component. Its references are filled in before it is attached.
        var player = new Player { character = character, winHandler = handler };
        leader.AttachComponent(player);
        handler.DidWin();
        Assert.False(body.Enabled);
        Assert.True(rb.IsKinematic);
        // No frame has run since the win, so the trigger is still waiting to be consumed.
        Assert.True(anim.GetTrigger("Win"));
    }
}
