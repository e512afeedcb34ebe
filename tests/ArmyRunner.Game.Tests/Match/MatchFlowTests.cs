/*
 * Plays a match on the real content from Go through passed sections, death, revive and kill
 * rewards. Warm builds the scene without the app shell and warms up a level with a fixed seed; the
 * match stays frozen until the test calls Go. Listeners are attached before the action they watch,
 * because events and state changes arrive inside the call that causes them. Revive only prepares a
 * new leader, and a second Go is needed to play on.
 */
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Core;

/// <summary>The match on the real content: start, sections passed, game over, revive.</summary>
public class MatchFlowTests
{
    private static (HeadlessHost host, GameScene scene) Warm(long level = 0, int seed = 3)
    {
        var host = new HeadlessHost(1f / 60f, seed: 1);
        var scene = GameScene.Build(host.Runtime, withApp: false);
        host.Step();
        scene.Core.Warmup(level, seed);
        return (host, scene);
    }

    [Fact]
    public void GoRaisesStartedBeforeTheMatchUnfreezesAndTheLeaderTakesTouches()
    {
        var (host, scene) = Warm();
        var core = scene.Core;
        var log = new List<string>();
        // Writes down the leader's Enabled flag at the moment of the event, which proves the
        // order: the event comes first, the unfreezing after it.
        core.onGameStarted.AddListener(() => log.Add($"started:{core.CurrentPlayer!.Enabled}"));
        core.Go();
        Assert.Equal(new[] { "started:False" }, log);
        Assert.True(host.Log.Contains("Enter Game"));
        Assert.True(core.CurrentPlayer!.Enabled);
        Assert.True(core.CurrentPlayer.stock!.Increment);
        Assert.Same(core.CurrentPlayer, core.GetCurrentInputsListener());
        Assert.Equal(0, core.CurrentPlayer.currentSectionIdx);
    }

    [Fact]
    public void PassingASectionEndCompletesItThenChangesToTheNext()
    {
        var (host, scene) = Warm();
        var core = scene.Core;
        var events = new List<string>();
        // Both listeners record the index as they see it. Completion is raised while it still
        // names the finished section, and the change only after it has moved on.
        core.onSectionCompleted.AddListener(() => events.Add($"completed:{core.CurrentSectionIndex}"));
        core.onSectionChanged.AddListener(() => events.Add($"changed:{core.CurrentSectionIndex}"));
        core.Go();
        Assert.True(host.RunUntil(() => core.CurrentSectionIndex >= 1, 1200));
        Assert.Equal(new[] { "completed:0", "changed:1" }, events);
    }

    [Fact]
    public void ReviveBringsANewLeaderThirtyUnitsBackAlongItsSectionAndWaitsForGo()
    {
        var (host, scene) = Warm();
        var core = scene.Core;
        core.Go();
        // Four seconds at 60 frames each, so the leader dies some way along the path and not at
        // its start.
        host.Step(240);
        var first = core.CurrentPlayer!;
        var deathPoint = first.Transform.Position;
        first.character!.lifehandler!.TakeDamage(int.MaxValue);
        Assert.True(host.Log.Contains("GAME OVER"));
        Assert.Same(core.GS_GAME_OVER, core.GameStateMachine.CurrentState);
        Assert.True(core.CanRevive());
        int revived = 0;
        core.onRevive.AddListener(() => revived++);
        core.Revive();
        var second = core.CurrentPlayer!;
        Assert.NotSame(first, second);
        Assert.Equal(1, revived);
        // Back along the death section's centre line, on the ground: 30 units, or to the section's
        // start when the leader died nearer to it than that.
        var section = core.CurrentLevel[core.CurrentSectionIndex];
        var start = section.Transform.Position;
        var axis = Vector3.Normalize(section.EndPos - start);
        float along = Vector3.Dot(deathPoint - start, axis);
        // The distance along the section is cut by 30 but never goes below zero: a death at 50
        // gives 20, a death at 12 gives the section's start. Any sideways offset of the leader is
        // dropped by the projection.
        var expected = start + (axis * MathF.Max(0f, along - 30f));
        Assert.True(Vector3.Distance(new Vector3(expected.X, 0f, expected.Z), second.Transform.Position) < 1e-3f);
        // Reviving does not leave the game-over state, so touches reach nobody until Go runs.
        Assert.Same(core.GS_GAME_OVER, core.GameStateMachine.CurrentState);
        Assert.Null(core.GetCurrentInputsListener());
        Assert.False(core.CanRevive());
        core.Go();
        Assert.Same(second, core.GetCurrentInputsListener());
        // The second death shows that the revive is spent for this match, not just unavailable
        // while the new leader lives.
        second.character!.lifehandler!.TakeDamage(int.MaxValue);
        Assert.False(core.CanRevive());
        // One revive per match: the next match offers it again.
        core.Warmup(0);
        Assert.False(core.ReviveDone);
        Assert.True(core.CanRevive());
    }

    [Fact]
    public void AKillAwardsScoreAndCoinsFromWhereTheEnemyFell()
    {
        var (host, scene) = Warm();
        var core = scene.Core;
        Transform? from = null;
        int won = 0;
        core.currenciesController.onWinCurrencies += (count, t) =>
        {
            won += count;
            from = t;
        };
        core.Go();
        var enemy = scene.Dynamic.SceneObject.GetComponentInChildren<EnemySoldier>()!;
        // Taken before the kill, since the enemy's transform cannot be relied on afterwards.
        var where = enemy.Transform.Position;
        enemy.GetComponent<LifeHandler>()!.TakeDamage(int.MaxValue);
        Assert.Equal(enemy.scoreOnKill, scene.Score.Score);
        Assert.Equal(enemy.currenciesOnKill, won);
        // The enemy is gone by now (its death destroys it); the coins' source is a live point
        // where it fell.
        Assert.True(enemy == null);
        // A destroyed object compares equal to null although the reference is still held, so this
        // shows that the source is alive and not merely that one was passed.
        Assert.True(from != null);
        Assert.Equal(where, from!.Position);
        _ = host;
    }
}
