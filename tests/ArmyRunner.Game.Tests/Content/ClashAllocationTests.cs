using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Content;

[Collection(WorkerPoolGroup.Name)]
public class ClashAllocationTests
{
    private const int HitPoints = 1_000_000;

    // Two fronts of the real soldier and enemy templates meet and fight (physics, target
    // searches, strikes, animation). After a warm-up that ends with the physics layer's reserve,
    // as the game's and the bench's do, a frame allocates nothing: neither the game's code nor
    // the physics library's contact, island and pair tables; nor with the engine's per-body and
    // per-fighter work handed to the physics workers (counted on the stepping thread, as the
    // test host's own threads allocate now and then whatever the game does; the workers run
    // the same walks, and the crowd bench counts every thread). The crowd of 1,000 is measured
    // in its opening clash, while its clusters still merge into larger islands and split again.
    [Theory]
    [InlineData(120, 240, 180, EngineWorkOnWorkers.WhenStepThreaded)]
    [InlineData(400, 600, 180, EngineWorkOnWorkers.WhenStepThreaded)]
    [InlineData(400, 600, 180, EngineWorkOnWorkers.Always)]
    [InlineData(1000, 120, 240, EngineWorkOnWorkers.WhenStepThreaded)]
    public void AClashOfRealFightersAllocatesNothingPerFrameOnceWarm(int fighters, int warmFrames, int frames, EngineWorkOnWorkers work)
    {
        var host = new HeadlessHost(1f / 60f, seed: 1);
        var physics = PhysicsSystem.For(host.Runtime);
        physics.AutoSyncTransforms = false;
        physics.WorkOnWorkers = work;
        var scene = GameScene.Build(host.Runtime, withApp: false);
        // The scene's own start-up is over before the fronts spawn: the simulated ads service
        // finishes initialising once, about two seconds in, and tells its listeners then.
        host.Step(150);
        var lives = SpawnFronts(host, scene, fighters);

        host.Step(warmFrames);
        physics.ReserveContacts(2 * physics.ContactCount, perBody: 12);
        host.Runtime.Routines.ReserveSteps(fighters);
        // The reserved records go back to the pool after the next step.
        host.Step(2);
        long lostBefore = HitPointsLost(lives);
        int pullsBefore = physics.PullsOnWorkers;
        int gcBefore = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        int gcs = GC.CollectionCount(0) - gcBefore;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        long struck = HitPointsLost(lives) - lostBefore;
        Assert.True(struck > fighters, $"only {struck} hit points lost while measured: the fronts did not fight");
        Assert.True(physics.ContactCount > fighters / 2, $"only {physics.ContactCount} contacts: the fronts did not meet");
        Assert.True(allocated == 0, $"{allocated} bytes allocated over {frames} frames ({gcs} collections meanwhile)");
        Assert.Equal(work == EngineWorkOnWorkers.Always ? frames : 0, physics.PullsOnWorkers - pullsBefore);
    }

    private static List<LifeHandler> SpawnFronts(HeadlessHost host, GameScene scene, int fighters)
    {
        var lives = new List<LifeHandler>(fighters);
        foreach (var (template, position) in ClashFronts.Layout(scene, fighters))
        {
            lives.Add(Spawn(host, template, scene, position));
        }
        return lives;
    }

    private static LifeHandler Spawn(HeadlessHost host, SceneObject template, GameScene scene, Vector3 position)
        => ClashFronts.SpawnStaying(host, template, scene, position, HitPoints).GetComponent<LifeHandler>()!;

    private static long HitPointsLost(List<LifeHandler> lives)
    {
        long lost = 0;
        foreach (var life in lives)
        {
            lost += HitPoints - life.CurrentHp;
        }
        return lost;
    }
}
