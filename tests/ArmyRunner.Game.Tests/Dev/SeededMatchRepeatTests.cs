using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Dev;

/// <summary>
/// A seeded match played by the autoplay player's ground play repeats exactly: the balance bench
/// judges the levels on such runs, so the same level and seed must end the same however many
/// matches ran before it in the process (the physics library's identifiers and the engine's
/// object numbers keep counting across them).
/// </summary>
public sealed class SeededMatchRepeatTests
{
    private const int Frames = 900;

    private sealed record Outcome(string State, int Soldiers, int Bodies, IReadOnlyList<Vector3> Poses);

    private static Outcome Play(int levelIndex, int seed)
    {
        var host = new HeadlessHost(1f / 60f, seed);
        try
        {
            var scene = GameScene.Build(host.Runtime, withApp: false);
            var bot = scene.Root.AddComponent<AutoplayBot>();
            bot.core = scene.Core;
            bot.input = host.Input;
            host.Step();
            var core = scene.Core;
            core.Warmup(levelIndex, seed);
            host.Step();
            core.Go();
            var seen = new HashSet<PlayerSoldier>();
            var soldiers = new List<PlayerSoldier>();
            for (int i = 0; i < Frames && ReferenceEquals(core.GameStateMachine.CurrentState, core.GS_STARTED); i++)
            {
                host.Step();
                soldiers.Clear();
                scene.Dynamic.SceneObject.GetComponentsInChildren(false, soldiers);
                seen.UnionWith(soldiers);
            }
            var bodies = new List<Rigidbody>();
            scene.Dynamic.SceneObject.GetComponentsInChildren(false, bodies);
            var poses = new List<Vector3>(bodies.Count + 1) { core.CurrentPlayer!.Transform.Position };
            foreach (var b in bodies)
            {
                poses.Add(b.Transform.Position);
            }
            string state = core.GameStateMachine.CurrentState?.GetType().Name ?? "none";
            return new Outcome(state, seen.Count, bodies.Count, poses);
        }
        finally
        {
            host.Runtime.Shutdown();
        }
    }

    [Theory]
    [InlineData(4, 7919 * 5)]
    [InlineData(7, (7919 * 8) + 3)]
    public void TheSameLevelAndSeedEndTheSameAfterOtherMatchesRan(int levelIndex, int seed)
    {
        var first = Play(levelIndex, seed);
        // Another match in between moves every process-wide counter along.
        Play(levelIndex + 1, seed + 1);
        var second = Play(levelIndex, seed);

        Assert.True(first.Soldiers > 20, $"the player placed only {first.Soldiers} soldiers: nothing was fought over");
        Assert.True(first.Bodies > 20, $"only {first.Bodies} bodies were left to compare");
        Assert.Equal(first.State, second.State);
        Assert.Equal(first.Soldiers, second.Soldiers);
        Assert.Equal(first.Bodies, second.Bodies);
        for (int i = 0; i < first.Poses.Count; i++)
        {
            Assert.True(first.Poses[i] == second.Poses[i], $"body {i} ended at {first.Poses[i]} the first time and at {second.Poses[i]} the second");
        }
    }
}
