/*
 * Holds the headless and the window host to the same contract: the order of their systems, the
 * seeding of their random numbers, and how input is replaced. The window host is built but not run
 * here, so its checks stop at what its constructor and properties set up. The headless host also
 * runs a short session, in which ShutdownProbe records whether the engine shut its systems down.
 */
namespace ArmyRunner.Engine.Desktop.Tests;

/// <summary>Both hosts have one shape: each owns its engine, declares its systems after the engine's, and hands out scripted input.</summary>
public class HostShapeTests
{
    [Theory]
    [InlineData("headless", "PhysicsSystem UISystem AudioSystem", false)]
    [InlineData("window", "PhysicsSystem UISystem AudioSystem RaylibRenderer RaylibUIRenderer", true)]
    public void EachHostOwnsItsEngineWithTheSystemsInTheDeclaredOrder(string kind, string systems, bool threadedPhysics)
    {
        // Nothing here opens a window: a window host touches the display only in Run.
        EngineHost host = kind == "window" ? new DesktopHost(new DesktopHostOptions { Seed = 5 }) : new HeadlessHost(seed: 5);
        // Asked for in the opposite order to the declared one.
        AudioSystem.Of(host.Runtime);
        UISystem.Of(host.Runtime);

        // Physics is asked for last and must still come first in the list below.
        Assert.Equal(threadedPhysics, PhysicsSystem.For(host.Runtime).MultiThreaded);
        Assert.Equal(systems, string.Join(' ', host.Runtime.Systems.Select(s => s.GetType().Name)));
        Assert.Same(host.Runtime, host.Scene.Runtime);
        Assert.Same(host.Runtime.Log, host.Log);
        // An equal first value shows that the seed reached the runtime and that setting up the
        // host and its systems drew no number before it.
        var reference = new EngineRandom();
        reference.Seed(5);
        Assert.Equal(reference.Value, host.Runtime.Random.Value);
    }

    [Fact]
    public void TheWindowHostsRenderersAreTheOnesItExposes()
    {
        var host = new DesktopHost();
        Assert.Same(host.Renderer, host.Runtime.GetSystem<RaylibRenderer>());
        Assert.Same(host.UIRenderer, host.Runtime.GetSystem<RaylibUIRenderer>());
    }

    [Fact]
    public void ScriptedInputTakesThePlaceOfTheHostsOwn()
    {
        var headless = new HeadlessHost();
        // The headless host's own input is already the scripted one, so the same object comes
        // back; the window host instead records the script in its options.
        Assert.Same(headless.Input, headless.UseScriptedInput());
        Assert.Same(headless.Input, headless.Runtime.InputSource);

        var window = new DesktopHost();
        var script = window.UseScriptedInput();
        Assert.Same(script, window.Options.InputOverride);
    }

    [Fact]
    public void AHeadlessSessionRunsItsFramesThenShutsTheEngineDown()
    {
        var host = new HeadlessHost();
        var probe = host.Runtime.AddSystem(new ShutdownProbe());
        Assert.Equal(0, host.Run(7));
        Assert.Equal(7, host.Runtime.Clock.FrameCount);
        Assert.True(probe.Down);
    }

    private sealed class ShutdownProbe : EngineSystem
    {
        public bool Down { get; private set; }

        public override void Shutdown() => Down = true;
    }
}
