using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Content;

[Collection(WorkerPoolGroup.Name)]
public class CrowdWorkOnWorkersTests
{
    private const int HitPoints = 1_000_000;

    private sealed record Fighter(SceneObject Root, LifeHandler Life, TargetFinder Finder, Transform[] Bones);

    private sealed record Battle(HeadlessHost Host, PhysicsSystem Physics, List<Fighter> Fighters, List<string> Queries);

    private static Battle Play(int fighters, int frames, EngineWorkOnWorkers work, bool autoSync)
    {
        // Far and unseen fighters animate every few frames, staggered by their instance
        // numbers (which run on through the process): both battles start on the same residue.
        var probe = new SceneObject("probe");
        while (probe.AddComponent<Animator>().InstanceId % 8 != 0)
        {
        }
        var host = new HeadlessHost(1f / 60f, seed: 7);
        var physics = PhysicsSystem.For(host.Runtime);
        physics.AutoSyncTransforms = autoSync;
        physics.WorkOnWorkers = work;
        var scene = GameScene.Build(host.Runtime, withApp: false);
        host.Step();
        var list = new List<Fighter>(fighters);
        foreach (var (template, position) in ClashFronts.Layout(scene, fighters))
        {
            list.Add(Spawn(host, template, scene, position));
        }
        var queries = new List<string>();
        var found = new Collider[128];
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            if (f % 10 != 0)
            {
                continue;
            }
            for (int q = 0; q < 5; q++)
            {
                int n = physics.OverlapSphere(new Vector3((q - 2) * 3f, 0f, 0f), 2.5f, found, GameLayers.EnemyMask | GameLayers.PlayerMask);
                var names = new int[n];
                for (int k = 0; k < n; k++)
                {
                    names[k] = found[k].SceneObject.InstanceId - list[0].Root.InstanceId;
                }
                queries.Add(string.Join(",", names));
            }
        }
        return new Battle(host, physics, list, queries);
    }

    private static Fighter Spawn(HeadlessHost host, SceneObject template, GameScene scene, Vector3 position)
    {
        var copy = ClashFronts.SpawnStaying(host, template, scene, position, HitPoints);
        var life = copy.GetComponent<LifeHandler>()!;
        var visual = copy.Transform.GetChild(0);
        var bones = new List<Transform> { visual };
        for (int i = 0; i < visual.ChildCount; i++)
        {
            var bone = visual.GetChild(i);
            bones.Add(bone);
            for (int k = 0; k < bone.ChildCount; k++)
            {
                bones.Add(bone.GetChild(k));
            }
        }
        return new Fighter(copy, life, copy.GetComponentInChildren<TargetFinder>()!, bones.ToArray());
    }

    // A clash of the real fighter templates, played with the engine's per-body and per-fighter
    // work (the fighters' updates among it) on the physics workers and on one thread (the step on one thread both times, so it
    // repeats exactly), ends the same to the last bit: poses of the fighters and of every bone,
    // hit points (strikes follow the grid's answers and the contacts), targets and queries.
    // With automatic syncing on, the finders' queries cannot go to the grid on the workers:
    // their updates are left to the engine's thread, and the battle still ends the same.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClashOfRealFightersEndsTheSameWithTheWorkOnTheWorkers(bool autoSync)
    {
        const int fighters = 300;
        const int frames = 150;
        var serial = Play(fighters, frames, EngineWorkOnWorkers.Never, autoSync);
        var spread = Play(fighters, frames, EngineWorkOnWorkers.Always, autoSync);

        Assert.Equal(0, serial.Physics.PullsOnWorkers);
        Assert.Equal(frames, spread.Physics.PullsOnWorkers);
        Assert.Equal(0, serial.Host.Runtime.UpdateStagesOnWorkers);
        Assert.True(spread.Host.Runtime.UpdateStagesOnWorkers >= frames, "the fighters' updates did not run on the workers");
        long struck = 0;
        for (int i = 0; i < fighters; i++)
        {
            var a = serial.Fighters[i];
            var b = spread.Fighters[i];
            Assert.Equal(a.Root.Transform.Position, b.Root.Transform.Position);
            Assert.Equal(a.Root.Transform.Rotation, b.Root.Transform.Rotation);
            Assert.Equal(a.Bones.Length, b.Bones.Length);
            for (int k = 0; k < a.Bones.Length; k++)
            {
                Assert.Equal(a.Bones[k].LocalPosition, b.Bones[k].LocalPosition);
                Assert.Equal(a.Bones[k].LocalRotation, b.Bones[k].LocalRotation);
                Assert.Equal(a.Bones[k].LocalScale, b.Bones[k].LocalScale);
                Assert.Equal(a.Bones[k].Position, b.Bones[k].Position);
            }
            Assert.Equal(a.Life.CurrentHp, b.Life.CurrentHp);
            var targetA = a.Finder.CurrentTarget;
            var targetB = spread.Fighters[i].Finder.CurrentTarget;
            Assert.Equal(targetA == null, targetB == null);
            if (targetA != null)
            {
                Assert.Equal(targetA.SceneObject.InstanceId - serial.Fighters[0].Root.InstanceId, targetB!.SceneObject.InstanceId - spread.Fighters[0].Root.InstanceId);
            }
            struck += HitPoints - a.Life.CurrentHp;
        }
        Assert.True(struck > fighters, $"only {struck} hit points lost: the fronts did not fight");
        Assert.Equal(serial.Queries, spread.Queries);
        Assert.Equal(serial.Host.Runtime.Log.Entries.Count, spread.Host.Runtime.Log.Entries.Count);
    }
}
