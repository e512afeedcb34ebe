/*
 * Plays pooled visual effects on a headless host and checks where an instance ends up, whether the
 * camera reacts, and how particle systems are started and stopped. Setup puts a pools manager in
 * the scene before the effect template is made, because PlayInstance takes its copies from a pool.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.Pooling;

namespace ArmyRunner.Game.Tests.Toolkit;

public class EffectsTests
{
    private static (HeadlessHost host, FX template) Setup()
    {
        var host = new HeadlessHost();
        var pools = host.Scene.CreateObject("Pools");
        var manager = pools.AddComponent<PoolsManager>();
        // The container for parked instances hangs under the manager's own object.
        manager.poolsContainer = host.Scene.CreateObject("Parked", pools.Transform).Transform;
        var fx = EffectsContent.Burst("Puff", Color.White, 10, 2f, 0.5f, 0.2f, null, null);
        return (host, fx);
    }

    /// <summary>
    /// With only a spawner given, the instance becomes its child and matches its position and
    /// rotation; the small tolerances absorb float rounding in the transforms.
    /// </summary>
    [Fact]
    public void SpawnerWithoutParentParentsTheInstanceAndTakesItsPose()
    {
        var (host, fx) = Setup();
        var spawner = host.Scene.CreateObject("Spawner");
        spawner.Transform.SetPositionAndRotation(new Vector3(3, 0, 7), MathUtil.Euler(0, 90, 0));
        var instance = fx.PlayInstance(spawner);
        Assert.Same(spawner.Transform, instance.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 7), instance.Transform.Position) < 1e-4f);
        Assert.True(MathUtil.Angle(spawner.Transform.Rotation, instance.Transform.Rotation) < 0.01f);
        Assert.True(instance.particlesArray![0].IsPlaying);
    }

    [Fact]
    public void NeitherSpawnerNorParentLeavesTheInstanceWhereThePoolPutIt()
    {
        var (_, fx) = Setup();
        var instance = fx.PlayInstance();
        Assert.Null(instance.Transform.Parent);
        Assert.Equal(Vector3.Zero, instance.Transform.Position);
        // A missing effect is accepted by the Try variant; the test passes as long as nothing is
        // thrown.
        FX.TryPlayInstance(null);
    }

    [Fact]
    public void CameraTriggerReachesTheMainCameraAnimatorAndIsOptional()
    {
        var (host, fx) = Setup();
        fx.cameraTrigger = "Shake";
        // No camera exists yet, so this call shows that an effect with a camera trigger plays
        // without one. The trigger is asserted only after the second call, once a main camera with
        // an animator is there.
        fx.PlayInstance();
        var camObj = host.Scene.CreateObject("Camera");
        camObj.AddComponent<Camera>();
        var animator = camObj.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Cam").AddTrigger("Shake");
        camObj.AddComponent<FXCamAnimator>().animator = animator;
        fx.PlayInstance();
        Assert.True(animator.GetTrigger("Shake"));
    }

    [Fact]
    public void StopWithAnEmptyArrayStopsOnlyTheSingleSystem()
    {
        var (host, _) = Setup();
        var obj = host.Scene.CreateObject("Fx");
        var single = obj.AddComponent<ParticleSystem>();
        var fx = obj.AddComponent<FX>();
#pragma warning disable CS0618
        // The single-system field is marked obsolete but still honoured, hence the suppressed
        // warning around this assignment.
        fx.particles = single;
#pragma warning restore CS0618
        // An empty array must not hide the single system: it is both started and stopped with
        // nothing in the array.
        fx.particlesArray = [];
        fx.PlayParticles();
        Assert.True(single.IsPlaying);
        fx.StopParticles();
        Assert.False(single.IsEmitting);
    }
}
