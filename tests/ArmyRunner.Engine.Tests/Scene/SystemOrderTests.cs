/*
 * Checks how an `EngineRuntime` orders and calls its systems, and how it keeps pose changes apart
 * from those of other engines. Built-in systems are created when first asked for and take their
 * declared place ahead of the host's systems, which keep the order they were given in. Small
 * recording systems write each call into a list to show the walk. The pose tests run two engines
 * on one thread, so the current engine may differ from the one that owns an object.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Scene;

/// <summary>The engine's systems come in one declared order, and a pose change is news only to its own engine.</summary>
public class SystemOrderTests
{
    // Each letter asks for one system first: P physics, U UI, A audio.
    [Theory]
    [InlineData("PUA")]
    [InlineData("AUP")]
    [InlineData("UAP")]
    [InlineData("APU")]
    [InlineData("A")]
    [InlineData("UP")]
    public void SystemsRunInTheDeclaredOrderWhateverAsksFirst(string askOrder)
    {
        var drawing = new CallRecorder("draw");
        var overlay = new CallRecorder("overlay");
        var runtime = new EngineRuntime(new EngineSystem[] { drawing, overlay });
        foreach (char c in askOrder)
        {
            _ = c switch
            {
                'P' => (EngineSystem)PhysicsSystem.For(runtime),
                'U' => UISystem.Of(runtime),
                _ => AudioSystem.Of(runtime),
            };
        }
        // Asks for all three again, because cases such as "A" named only some; those already made
        // must be reused, not added twice.
        PhysicsSystem.For(runtime);
        UISystem.Of(runtime);
        AudioSystem.Of(runtime);

        Assert.Equal(
            new[] { typeof(PhysicsSystem), typeof(UISystem), typeof(AudioSystem), typeof(CallRecorder), typeof(CallRecorder) },
            runtime.Systems.Select(s => s.GetType()));
        // Both host systems have the same type, so the type list cannot show their order and
        // identity is checked instead.
        Assert.Same(drawing, runtime.Systems[3]);
        Assert.Same(overlay, runtime.Systems[4]);
        Assert.Same(runtime.GetSystem<AudioSystem>(), AudioSystem.Of(runtime));
    }

    [Fact]
    public void HostSystemsAreCalledInTheirOrderAtEveryPointOfTheFrame()
    {
        var calls = new List<string>();
        var runtime = new EngineRuntime(new EngineSystem[] { new CallRecorder("draw", calls), new CallRecorder("overlay", calls) });
        // One tick of 1/60 s gives a single fixed step, so each point of the frame appears once
        // per system. Each point is walked through all systems before the next begins.
        runtime.Tick(1f / 60f);
        runtime.Shutdown();
        Assert.Equal(
            new[]
            {
                "draw.FixedStep", "overlay.FixedStep", "draw.LateFrame", "overlay.LateFrame",
                "draw.Render", "overlay.Render", "draw.Shutdown", "overlay.Shutdown",
            },
            calls);
    }

    [Fact]
    public void ASystemMadeDuringAWalkJoinsFromTheNextOneWithoutRepeatingAnother()
    {
        var calls = new List<string>();
        // Audio is inserted ahead of the maker while the maker is being called. A walk by index
        // over the changed list would then reach the maker twice in one frame, and the list would
        // hold three notes after two ticks instead of two.
        var maker = new MakesAudioInLateFrame(calls);
        var runtime = new EngineRuntime(new EngineSystem[] { maker });
        runtime.Tick(1f / 60f);
        runtime.Tick(1f / 60f);
        Assert.Equal(new[] { "maker.LateFrame", "maker.LateFrame" }, calls);
        Assert.Equal(new[] { typeof(AudioSystem), typeof(MakesAudioInLateFrame) }, runtime.Systems.Select(s => s.GetType()));
    }

    [Fact]
    public void ASystemBelongsToOneEngine()
    {
        // Being handed to the first runtime binds the system, so adding it to another must throw.
        var shared = new CallRecorder("shared");
        _ = new EngineRuntime(new EngineSystem[] { shared });
        var other = new EngineRuntime();
        Assert.Throws<InvalidOperationException>(() => other.AddSystem(shared));
    }

    [Fact]
    public void APoseChangeIsCountedByItsOwnEngineOnly()
    {
        var a = new HeadlessHost();
        var b = new HeadlessHost();
        var inA = a.Scene.CreateObject("In A");
        var template = new SceneObject("Template");
        int aBefore = a.Runtime.PoseStamp;
        int bBefore = b.Runtime.PoseStamp;

        inA.Transform.Position = new Vector3(1f, 2f, 3f);
        // The template is in no scene, so posing it must not raise the stamp of b, even though b
        // was made last.
        template.Transform.LocalScale = new Vector3(2f);
        Assert.True(a.Runtime.PoseStamp > aBefore);
        Assert.Equal(bBefore, b.Runtime.PoseStamp);

        // An object that joins a scene after being posed outside it is news to that scene's engine.
        int bJoin = b.Runtime.PoseStamp;
        // The scale was set while no engine counted it, so joining has to raise the stamp or b
        // would not notice the pose.
        b.Scene.Add(template);
        Assert.True(b.Runtime.PoseStamp > bJoin);
        a.Runtime.MakeCurrent();
    }

    [Fact]
    public void PhysicsSeesABodyMovedWhileAnotherEngineStood()
    {
        // Two engines side by side: a body moved by code in one reaches that engine's physics,
        // whichever engine ran last and whatever moved there.
        var a = new HeadlessHost();
        var ball = a.Scene.CreateObject("Ball");
        ball.AddComponent<SphereCollider>();
        // Lets physics take in the ball at the origin, so the later move has to be picked up as a
        // change.
        a.Step();
        var b = new HeadlessHost();
        b.Scene.CreateObject("Other").Transform.Position = Vector3.One;
        a.Runtime.MakeCurrent();
        ball.Transform.Position = new Vector3(0f, 0f, 10f);
        // The ray covers z 5 to 15. It meets the ball at its new place, z 10, and would miss it at
        // the origin, so a hit proves that physics took the new pose without a step in between.
        Assert.True(PhysicsSystem.For(a.Runtime).Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, 10f, PhysicsLayers.AllLayers, out var hit));
        Assert.Same(ball, hit.Collider!.SceneObject);
    }

    /// <summary>
    /// Records each call as "name.method". Without a list it records nothing and serves only as a
    /// distinct instance.
    /// </summary>
    private sealed class CallRecorder(string name, List<string>? calls = null) : EngineSystem
    {
        public override void FixedStep(float dt) => calls?.Add(name + ".FixedStep");

        public override void LateFrame() => calls?.Add(name + ".LateFrame");

        public override void Render() => calls?.Add(name + ".Render");

        public override void Shutdown() => calls?.Add(name + ".Shutdown");
    }

    private sealed class MakesAudioInLateFrame(List<string> calls) : EngineSystem
    {
        public override void LateFrame()
        {
            calls.Add("maker.LateFrame");
            // The first call creates the audio system in the middle of the walk; later calls find
            // the existing one.
            AudioSystem.Of(Runtime);
        }
    }
}
