using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Core;

/// <summary>
/// A revived leader comes back on its own section's path and walks on (the last section
/// included) without a false section completion, and an ended match pays for no more kills.
/// </summary>
public class ReviveAndRewardMendsTests
{
    private static (HeadlessHost host, GameScene scene) Warm(long level = 0, int seed = 3)
    {
        var host = new HeadlessHost(1f / 60f, seed: 1);
        var scene = GameScene.Build(host.Runtime, withApp: false);
        host.Step();
        scene.Core.Warmup(level, seed);
        return (host, scene);
    }

    /// <summary>Clears the way: no enemy and no spawner left, so the leader walks alone.</summary>
    private static void ClearEnemies(HeadlessHost host, GameScene scene)
    {
        foreach (var enemy in scene.Dynamic.SceneObject.GetComponentsInChildren<EnemySoldier>(true))
        {
            host.Runtime.Destroy(enemy.SceneObject);
        }
        foreach (var spawner in scene.Dynamic.SceneObject.GetComponentsInChildren<EnemySpawner>(true))
        {
            spawner.Active = false;
            spawner.Enabled = false;
        }
        host.Step();
    }

    /// <summary>Walks the leader (by placing it at each section's end) until it follows section <paramref name="index"/>.</summary>
    private static void ReachSection(HeadlessHost host, CoreController core, int index)
    {
        while (core.CurrentSectionIndex < index)
        {
            var leader = core.CurrentPlayer!;
            leader.Transform.Position = core.CurrentLevel[core.CurrentSectionIndex].EndPos;
            host.Step(3);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void ALeaderRevivedOnTheLastSectionWalksOnAndWins()
    {
        var (host, scene) = Warm();
        var core = scene.Core;
        core.Go();
        ClearEnemies(host, scene);
        int last = core.CurrentLevel.Count - 1;
        ReachSection(host, core, last);
        var lastSection = core.CurrentLevel[last];
        core.CurrentPlayer!.Transform.Position = Flat(Vector3.Lerp(lastSection.Transform.Position, lastSection.EndPos, 0.8f));
        host.Step();
        core.CurrentPlayer.character!.lifehandler!.TakeDamage(int.MaxValue);
        core.Revive();
        core.Go();
        var revived = core.CurrentPlayer!;
        Assert.Equal(last, revived.currentSectionIdx);
        Assert.True(host.RunUntil(() => ReferenceEquals(core.GameStateMachine.CurrentState, core.GS_WON), 60 * 60), "the revived leader reached the goal");
    }

    // A leader that died past the last section's end (where it no longer follows a section)
    // comes back on the last section and still walks on.
    [Fact]
    public void ALeaderThatDiedPastTheLastEndIsRevivedOnTheLastSection()
    {
        var (host, scene) = Warm();
        var core = scene.Core;
        core.Go();
        ClearEnemies(host, scene);
        int last = core.CurrentLevel.Count - 1;
        ReachSection(host, core, last);
        var leader = core.CurrentPlayer!;
        leader.currentSectionIdx = -1;
        leader.character!.lifehandler!.TakeDamage(int.MaxValue);
        core.Revive();
        core.Go();
        Assert.Equal(last, core.CurrentPlayer!.currentSectionIdx);
        var before = core.CurrentPlayer.Transform.Position;
        host.Step(120);
        Assert.True(Vector3.Distance(before, core.CurrentPlayer.Transform.Position) > 0.5f, $"the revived leader moves (from {before} to {core.CurrentPlayer.Transform.Position}, target {core.CurrentPlayer.CurrentTarget}, section {core.CurrentPlayer.currentSectionIdx})");
    }

    // Turned sections: the revive point lies on the death section's own centre line, on the
    // ground, 30 units back or at the section's start, never off to one side along world -Z.
    [Theory]
    [InlineData(35f, 60f, 30f, 30f)]
    [InlineData(-28f, 50f, 30f, 20f)]
    [InlineData(0f, 10f, 30f, 0f)]
    [InlineData(40f, 100f, 30f, 70f)]
    public void TheRevivePointGoesBackAlongTheSectionsPath(float yaw, float deathAlong, float back, float expectedAlong)
    {
        var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Section");
        var section = obj.AddComponent<Section>();
        section.lenght = 80f;
        obj.Transform.SetPositionAndRotation(new Vector3(12f, 0f, 40f), MathUtil.Euler(0f, yaw, 0f));
        var forward = obj.Transform.Forward;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var death = obj.Transform.Position + (forward * deathAlong) + (right * 1.5f) + new Vector3(0f, 0.4f, 0f);
        var point = CoreController.RevivePoint(section, death, back);
        var expected = obj.Transform.Position + (forward * Math.Min(expectedAlong, section.lenght));
        Assert.Equal(0f, point.Y);
        Assert.True(Vector3.Distance(Flat(expected), point) < 1e-3f, $"revived at {point}, expected {expected}");
    }

    [Fact]
    public void EveryRevivePointOfATurningLevelIsOnItsGround()
    {
        var (host, scene) = Warm(level: 6, seed: 11);
        var core = scene.Core;
        host.Step(2);
        int checkedSections = 0;
        foreach (var section in core.CurrentLevel)
        {
            var point = CoreController.RevivePoint(section, section.EndPos, CoreController.ReviveBackDistance);
            bool ground = Physics.Raycast(point + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 20f, 1 << GameLayers.Ground, out _);
            Assert.True(ground, $"the revive point {point} of {section.SceneObject.Name} has ground under it");
            checkedSections++;
        }
        Assert.True(checkedSections >= 3);
    }

    [Fact]
    public void ResumingAfterAReviveRaisesNoSectionCompletion()
    {
        var (host, scene) = Warm();
        var core = scene.Core;
        core.Go();
        ClearEnemies(host, scene);
        ReachSection(host, core, 1);
        int completions = 0;
        core.onSectionCompleted.AddListener(() => completions++);
        core.CurrentPlayer!.character!.lifehandler!.TakeDamage(int.MaxValue);
        core.Revive();
        core.Go();
        host.Step(5);
        Assert.Equal(0, completions);
        Assert.Equal(1, core.CurrentSectionIndex);
        Assert.Equal(core.CurrentLevel[1].EndPos, core.CurrentPlayer!.CurrentTarget);
    }

    // Enemies still falling after the match ended pay nothing: no score, no coins.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnEndedMatchPaysForNoMoreKills(bool won)
    {
        var (host, scene) = Warm();
        var core = scene.Core;
        int coins = 0;
        core.currenciesController.onWinCurrencies += (count, _) => coins += count;
        core.Go();
        host.Step();
        var enemies = scene.Dynamic.SceneObject.GetComponentsInChildren<EnemySoldier>();
        Assert.True(enemies.Count >= 2);
        enemies[0].GetComponent<LifeHandler>()!.TakeDamage(int.MaxValue);
        long score = scene.Score.Score;
        int paid = coins;
        Assert.True(score > 0 && paid > 0);
        core.GameStateMachine.SetState(won ? core.GS_WON : core.GS_GAME_OVER);
        enemies[1].GetComponent<LifeHandler>()!.TakeDamage(int.MaxValue);
        Assert.Equal(score, scene.Score.Score);
        Assert.Equal(paid, coins);
    }
}
