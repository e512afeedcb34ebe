/*
 * Follows a few events from their cause to their last effect: a kill to score and coins, a goal to
 * its particles, and a collision to a win or a death. The first and last tests run in an
 * ArmyWorld, while the effect test needs only a bare host. Listeners and references are wired by
 * hand before the blow, the copy or the first frame that depends on them.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

namespace ArmyRunner.Game.Tests.Army;

public class RewardsAndContactsTests
{
    [Fact]
    public void AKilledEnemyIsAnnouncedAndAwardsScoreAndCoinsFromWhereItFell()
    {
        var world = new ArmyWorld(0.125f);
        var score = world.Host.Scene.CreateObject("Score").AddComponent<ScoreController>();
        var currencies = new CoreCurrenciesController();
        Transform? coinsFrom = null;
        currencies.onWinCurrencies += (_, from) => coinsFrom = from;
        // The kill announcement hangs on the runtime, and the award happens only through this
        // listener, so it must be added before the enemy dies.
        KillRewards.Of(world.Runtime).onEnemyKilled.AddListener(e => KillRewards.Award(e, score, currencies));
        var enemySoldier = world.MakeSoldier(new Vector3(1, 0, 1), 2, damageDelay: 1f, targetLayer: ArmyWorld.ArmyLayer);
        var enemy = new EnemySoldier { soldierBehaviour = enemySoldier, scoreOnKill = 5, currenciesOnKill = 2 };
        enemySoldier.SceneObject.AttachComponent(enemy);
        // The soldier has 2 hit points, so this blow leaves it alive and must award nothing.
        enemySoldier.character!.lifehandler!.TakeDamage(1);
        Assert.Equal(0, score.Score);
        enemySoldier.character.lifehandler.TakeDamage(1);
        Assert.Equal(5, score.Score);
        Assert.Equal(2, currencies.CurrenciesWon);
        Assert.Same(enemy.Transform, coinsFrom);
        Assert.True(enemy.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The zone refers to an effect on its own template. Instantiation must redirect that reference
    /// to the copy's FX, and the FX's particle array to the copy's particles, or reaching the copy
    /// would play the template.
    /// </summary>
    [Fact]
    public void ATemplatesOwnEffectIsTheCopysEffectAfterInstantiation()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("Castle");
        template.SetActive(false);
        var particles = template.AddComponent<ParticleSystem>();
        var fx = template.AddComponent<FX>();
        fx.particlesArray = [particles];
        var zone = template.AddComponent<WinZone>();
        zone.fxOnReach = fx;
        var copy = host.Runtime.Instantiate(zone);
        copy.SceneObject.SetActive(true);
        Assert.Same(copy.GetComponent<FX>(), copy.fxOnReach);
        copy.OnReach();
        Assert.False(particles.IsPlaying);
        Assert.True(copy.GetComponent<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void TheLeaderWinsByRunningIntoTheGoalAndSoldiersDieOnLethalObstacles()
    {
        var world = new ArmyWorld();
        var leader = world.Host.Scene.CreateObject("Leader", world.Dynamic.Transform);
        var rb = leader.AddComponent<Rigidbody>();
        // The scene has no floor, so gravity would pull the leader below the gate and the spikes.
        rb.UseGravity = false;
        leader.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = leader.AddComponent<BodyCharacterController>();
        body.body = rb;
        var handler = leader.AddComponent<WinHandler>();
        var life = leader.AttachComponent(new LifeHandler { initHp = 3, dieOnObstacles = true });
        body.RequestVelocity = new Vector3(0, 0, 5);

        var goal = world.Host.Scene.CreateObject("Goal", world.Dynamic.Transform);
        goal.Transform.Position = new Vector3(0, 0, 3);
        goal.AddComponent<WinZone>();
        // The trigger sits on a child while the WinZone is on its parent, so the win also depends
        // on the zone being found above the touched collider.
        var gate = world.Host.Scene.CreateObject("Gate", goal.Transform);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4, 2, 1);
        trigger.IsTrigger = true;

        var spikes = world.Host.Scene.CreateObject("Spikes", world.Dynamic.Transform);
        spikes.Transform.Position = new Vector3(0, 0, -3);
        spikes.AddComponent<DeathZone>();
        var spikeShape = world.Host.Scene.CreateObject("Shape", spikes.Transform);
        spikeShape.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 1);

        // The gate spans z 2.5 to 3.5 and the leader's radius is 0.5, so they meet once its centre
        // reaches z = 2.
        Assert.True(world.Host.RunUntil(() => handler.Won, 120));
        // The life dies on obstacles, yet the goal carries no DeathZone, so crossing it costs
        // nothing.
        Assert.Equal(3, life.CurrentHp);
        // Turning back sends the leader into the spikes, a solid box this time, whose DeathZone is
        // again on the parent of the collider.
        body.RequestVelocity = new Vector3(0, 0, -5);
        Assert.True(world.Host.RunUntil(() => !life.Alive, 240));
    }
}
