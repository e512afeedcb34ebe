/*
 * Kills one fighter of each kind and checks that its burst is live near the spot where it fell.
 * The leader is taken from the running match, while the other kinds are instantiated beside it.
 */
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Core;

/// <summary>A fall shows where it happens: the death burst plays at the fighter's last pose, on the real content.</summary>
public class DeathBurstTests
{
    [Theory]
    [InlineData("Leader", "LeaderDeathFx")]
    [InlineData("Soldier", "PlayerDeathFx")]
    [InlineData("Enemy", "EnemyDeathFx")]
    public void TheDeathBurstPlaysWhereTheFighterFell(string who, string burstName)
    {
        var host = new HeadlessHost(1f / 60f, seed: 1);
        var scene = GameScene.Build(host.Runtime, withApp: false);
        host.Step();
        var core = scene.Core;
        core.Warmup(0, 3);
        core.Go();
        // Four seconds of walking take the leader off its starting point, so a burst left at the
        // start would fail the distance check.
        host.Step(240);
        var fighter = who == "Leader"
            ? core.CurrentPlayer!.SceneObject
            : host.Runtime.Instantiate(scene.Content.Template(who)!, core.CurrentPlayer!.Transform.Position + new Vector3(3f, 0f, 2f), scene.Dynamic);
        // Read before the damage, because death can destroy the fighter.
        var fell = fighter.Transform.Position;
        fighter.GetComponent<LifeHandler>()!.TakeDamage(int.MaxValue);
        host.Step(6);
        // The parent check demands a burst placed directly under the dynamic container, not one
        // still hanging on the fighter.
        var burst = Assert.Single(scene.Dynamic.SceneObject.GetComponentsInChildren<ParticleSystem>(),
            p => p.SceneObject.Name.StartsWith(burstName, StringComparison.Ordinal) && p.Transform.Parent == scene.Dynamic && p.SceneObject.ActiveInHierarchy);
        Assert.True(burst.ParticleCount > 0, "the burst has no particles in flight");
        Assert.True(Vector3.Distance(burst.Transform.Position, fell) < 1.5f, $"burst at {burst.Transform.Position}, the {who} fell at {fell}");
    }
}
