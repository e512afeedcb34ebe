using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Army;

public class CrowdAllocationTests
{
    // Soldiers and enemies with bodies, finders, strikes and presentation: once the fight is
    // under way, and the warm-up has reserved the physics tables, a frame allocates nothing
    // (attack waits reuse one object per soldier).
    [Fact]
    public void AFightingCrowdAllocatesNothingPerFrame()
    {
        var world = new ArmyWorld();
        for (int i = 0; i < 30; i++)
        {
            var soldier = world.MakeSoldier(new Vector3((i % 10) - 5, 0, -2 - (i / 10)), 1000, damageDelay: 0.2f);
            AddBody(soldier, ArmyWorld.ArmyLayer);
            var enemy = world.MakeSoldier(new Vector3((i % 10) - 5, 0, 2 + (i / 10)), 1000, damageDelay: 0.3f, targetLayer: ArmyWorld.ArmyLayer);
            enemy.SceneObject.Layer = ArmyWorld.EnemyLayer;
            enemy.targetFinder!.def.maxCheckDelay = 0.1f;
            AddBody(enemy, ArmyWorld.EnemyLayer);
            enemy.SceneObject.AttachComponent(new SoldierTarget { lifehandler = enemy.character!.lifehandler, scaleTransform = enemy.character.visual });
            soldier.SceneObject.AttachComponent(new SoldierTarget { lifehandler = soldier.character!.lifehandler, scaleTransform = soldier.character.visual });
        }
        world.Host.Step(120);
        // As a match's warm-up does: the physics library's tables are sized for a closer press
        // than the one so far, so a crowd whose contacts still grow takes them from what is there.
        var physics = PhysicsSystem.For(world.Host.Runtime);
        physics.ReserveContacts(2 * physics.ContactCount, perBody: 12);
        world.Host.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var strikes = world.Dynamic.GetComponentsInChildren<LifeHandler>().Sum(l => 1000 - l.CurrentHp);
        Assert.True(strikes > 100, $"only {strikes} hit points lost: the crowd did not fight");
        Assert.Equal(0, allocated);
    }

    private static void AddBody(SoldierBehaviour soldier, int layer)
    {
        var obj = soldier.SceneObject;
        var rb = obj.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        var collider = obj.AddComponent<SphereCollider>();
        collider.Radius = 0.4f;
        soldier.character!.characterController!.body = rb;
        obj.Layer = layer;
    }
}
