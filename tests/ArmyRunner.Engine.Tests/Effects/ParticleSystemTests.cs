/*
 * Checks emission, lifetime, stopping, child systems and motion of ParticleSystem by counting its
 * live particles. Build attaches a system that does nothing until a test calls Play or Emit, and
 * host.Step then advances it by 1/60 s a frame. Lifetimes and frame counts are picked together, so
 * that particles are known to be alive or dead when they are counted. The allocation test calls
 * Simulate directly, without the host.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// The fixed seed makes a run's random numbers repeatable.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 7);

    /// <summary>
    /// Sets everything before the component is attached, because a system that plays on awake
    /// starts when it goes live. By default there is no rate and no burst and it does not start by
    /// itself, so each test sees only the particles it asks for.
    /// </summary>
    private ParticleSystem Build(float rate = 0f, float lifetime = 1f, bool looping = true, bool playOnAwake = false, int max = 256, params ParticleBurst[] bursts)
    {
        var obj = host.Scene.CreateObject("Sparks");
        var ps = new ParticleSystem();
        ps.main.startLifetime = lifetime;
        ps.main.looping = looping;
        ps.main.playOnAwake = playOnAwake;
        ps.main.maxParticles = max;
        ps.emission.rateOverTime = rate;
        ps.emission.bursts = bursts;
        return obj.AttachComponent(ps);
    }

    [Theory]
    [InlineData(30, 256, 30)]
    [InlineData(30, 10, 10)]
    public void ABurstEmitsItsCountUpToTheBuffer(int burst, int max, int expected)
    {
        // A burst of 30 into a buffer of 10 gives 10; the rest are dropped and not made up for
        // later. The ten further steps stay within the 1 s lifetime, so the count must not change.
        var ps = Build(max: max, bursts: new ParticleBurst(0f, burst));
        ps.Play();
        host.Step();

        Assert.Equal(expected, ps.ParticleCount);
        // Particles covers the live ones only, not the whole buffer.
        Assert.Equal(expected, ps.Particles.Length);
        host.Step(10);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void ABurstLaterInTheCycleFiresOncePerCycle()
    {
        // The 0.2 s lifetime empties the system well before the next burst, so a rise in the count
        // marks exactly one burst. Three seconds of a 1 s cycle have bursts at 0.5, 1.5 and 2.5 s.
        var ps = Build(lifetime: 0.2f, bursts: new ParticleBurst(0.5f, 5));
        ps.main.duration = 1f;
        ps.Play();
        int bursts = 0;
        int previous = 0;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            if (ps.ParticleCount > previous)
            {
                bursts++;
            }
            previous = ps.ParticleCount;
        }
        Assert.Equal(3, bursts);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(50f)]
    [InlineData(144f)]
    public void RateOverTimeEmitsAboutTheRateEachSecond(float rate)
    {
        var ps = Build(rate: rate, lifetime: 5f);
        ps.Play();
        host.Step(60);

        // After one second no particle has reached its 5 s lifetime, so the live count is the
        // number emitted. Fractions must carry over between frames: 144 a second is 2.4 a frame,
        // and dropping the 0.4 would give 120.
        Assert.InRange(ps.ParticleCount, rate - 1f, rate + 1f);
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetime()
    {
        var ps = Build(lifetime: 0.5f);
        // Emit works without Play, so these particles must age in a system that is not playing.
        ps.Emit(20);
        // 29 frames are 0.483 s, an age of 0.97 of the 0.5 s lifetime; two more frames pass its
        // end.
        host.Step(29);
        Assert.Equal(20, ps.ParticleCount);
        Assert.True(ps.Particles[0].NormalizedAge > 0.9f);

        host.Step(2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void StopEndsEmissionWhileLiveParticlesFinish()
    {
        var ps = Build(rate: 100f, lifetime: 0.5f);
        ps.Play();
        host.Step(20);
        ps.Stop();
        int atStop = ps.ParticleCount;
        host.Step();

        // IsPlaying ends with Stop, while IsAlive lasts as long as there are particles.
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        Assert.True(ps.ParticleCount <= atStop);
        host.Step(30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());

        ps.Play();
        host.Step(10);
        // This behaviour removes live particles at once, with no step in between.
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void AOneCycleSystemStopsPlayingWhenItsLastParticleDies()
    {
        var ps = Build(rate: 30f, lifetime: 0.25f, looping: false);
        ps.main.duration = 0.5f;
        ps.Play();
        // The single 0.5 s cycle is over after 30 frames, so emission has ended, but particles
        // born late live on for up to 0.25 s and keep IsPlaying true. That makes about 45 frames,
        // and the 47 run in all go past it.
        host.Step(31);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);

        host.Step(16);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ChildSystemsPlayAndStopWithTheirParentUnlessAskedOtherwise()
    {
        var parent = Build(rate: 20f);
        var childObj = host.Scene.CreateObject("Smoke", parent.Transform);
        var child = new ParticleSystem();
        // Must be set before attaching, or the child might start by itself and hide whether the
        // parent started it.
        child.main.playOnAwake = false;
        childObj.AttachComponent(child);

        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        // The parent is already playing here, and the call must still reach the child.
        parent.Play();
        Assert.True(child.IsPlaying);
        host.Step(30);
        Assert.True(child.ParticleCount > 0);

        parent.Stop();
        Assert.False(child.IsPlaying);
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsAlive(withChildren: true));
    }

    [Fact]
    public void PlayOnAwakeStartsAnInstanceAndDeactivationClearsIt()
    {
        var template = new SceneObject("Fx");
        template.SetActive(false);
        var ps = template.AttachComponent(new ParticleSystem());
        // The template is inactive, so this starts nothing yet. The copy gets settings of its own,
        // and changing them does not touch the template.
        ps.main.playOnAwake = true;
        ps.emission.rateOverTime = 60f;

        var copy = host.Runtime.Instantiate(ps);
        Assert.NotSame(ps.main, copy.main);
        Assert.False(copy.IsPlaying);
        copy.SceneObject.SetActive(true);
        Assert.True(copy.IsPlaying);
        host.Step(10);
        Assert.True(copy.ParticleCount > 0);

        // Deactivating clears the particles at once, so a copy that is used again does not begin
        // with old ones.
        copy.SceneObject.SetActive(false);
        Assert.Equal(0, copy.ParticleCount);
        Assert.False(copy.IsPlaying);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void GravitySpeedAndSimulationSpaceShapeTheMotion()
    {
        var world = Build(lifetime: 5f);
        var local = Build(lifetime: 5f);
        foreach (var ps in new[] { world, local })
        {
            ps.main.startSpeed = 2f;
            ps.main.gravityModifier = 1f;
            ps.shape.kind = ParticleShapeKind.Cone;
            // With a cone angle of 0 there is no spread, so the start velocity is straight up at
            // exactly 2.
            ps.shape.angle = 0f;
            ps.Transform.Position = new Vector3(10f, 0f, 0f);
        }
        local.main.simulationSpace = ParticleSimulationSpace.Local;
        world.Emit(1);
        local.Emit(1);
        Assert.Equal(new Vector3(0f, 2f, 0f), world.Particles[0].Velocity);

        host.Step(60);
        // Moves both emitters after the particles were born at x = 10. A world-space particle
        // stays at 10, while a local one goes along to 20.
        world.Transform.Position = new Vector3(20f, 0f, 0f);
        local.Transform.Position = new Vector3(20f, 0f, 0f);

        var p = world.Particles[0];
        Assert.Equal(2f - 9.81f, p.Velocity.Y, 2);
        // Stepping in frames drifts a little from the exact -2.905, hence no decimals here; the
        // velocity has no such error and is held to two.
        Assert.Equal(2f - (9.81f / 2f), p.Position.Y, 0);
        Assert.Equal(10f, world.GetWorldPosition(p).X, 4);
        Assert.Equal(20f, local.GetWorldPosition(local.Particles[0]).X, 4);
    }

    [Fact]
    public void CurvesOverLifetimeScaleSizeAndAlpha()
    {
        var ps = Build(lifetime: 1f);
        ps.main.startSize = 2f;
        ps.lifetime.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.lifetime.alphaOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.5f);
        ps.Emit(1);
        // Half of the lifetime: the size is 2 x 0.5 = 1 and the alpha lies midway between 1 and
        // 0.5. StartSize stays at 2, so the curve scales the first size and not the size of the
        // frame before.
        host.Step(30);

        var p = ps.Particles[0];
        Assert.Equal(1f, p.Size, 1);
        Assert.Equal(0.75f, p.Color.W, 1);
        Assert.Equal(2f, p.StartSize);
    }

    [Fact]
    public void SteppingAPlayingSystemAllocatesNothing()
    {
        var ps = Build(rate: 200f, lifetime: 0.3f, bursts: new ParticleBurst(0.1f, 20));
        ps.lifetime.sizeOverLifetime = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
        ps.Play();
        // Through the burst and the first particles' deaths before counting: a path run for the
        // first time in the process may load a type, whose statics the runtime allocates on
        // this thread (unless another test got there first).
        for (int i = 0; i < 60; i++)
        {
            ps.Simulate(1f / 60f);
        }
        // Two windows of steps: what stepping allocates shows in both, while the runtime's own
        // once-only work done on this thread (seen once on a loaded machine: 6.9 KB in one
        // window) shows in one at most.
        long first = AllocatedOverSteps(ps, 300);
        long second = AllocatedOverSteps(ps, 300);

        // Without live particles the steps would have had nothing to do and the zero below would
        // mean little.
        Assert.True(ps.ParticleCount > 0);
        Assert.Equal(0, Math.Min(first, second));
    }

    /// <summary>
    /// Counts the bytes of the calling thread only, so tests running on other threads do not show
    /// up in it.
    /// </summary>
    private static long AllocatedOverSteps(ParticleSystem ps, int steps)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            ps.Simulate(1f / 60f);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
