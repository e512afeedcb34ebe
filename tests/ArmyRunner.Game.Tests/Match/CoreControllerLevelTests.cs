/*
 * Checks how a warm-up turns a level index and a seed into a chain of sections. Start builds the
 * scene on a headless host, each test calls Warmup on the scene's CoreController, and the result
 * is read back through CurrentLevel and CurrentSeed. Snapshot reduces a level to comparable
 * values, so levels from separate warm-ups can be set side by side. Settings on CoreDef and the
 * forced level have to be in place before Warmup, since that call builds the level.
 */
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Core;

public class CoreControllerLevelTests
{
    /// <summary>
    /// Leaves out the app shell, which would warm up level zero by itself on its first frames, so a
    /// test sees no level or seed change that it did not ask for.
    /// </summary>
    private static (HeadlessHost host, GameScene scene) Start(int seed = 7)
    {
        var host = new HeadlessHost(seed: seed);
        var scene = GameScene.Build(host.Runtime, withApp: false);
        host.Step();
        return (host, scene);
    }

    /// <summary>
    /// ToList copies the values out at once, so a snapshot stays usable after a later warm-up
    /// replaces the sections. Tuples compare by value, which lets two lists be equal though their
    /// sections are different objects.
    /// </summary>
    private static List<(string, Vector3, float)> Snapshot(CoreController core)
        => core.CurrentLevel.Select(s => (s.SceneObject.Name, s.Transform.Position, s.Transform.EulerAngles.Y)).ToList();

    [Fact]
    public void WarmingUpTheSameIndexAgainRebuildsTheSameLevel()
    {
        var (host, scene) = Start();
        var core = scene.Core;
        core.Warmup(3);
        var first = Snapshot(core);
        int seed = core.CurrentSeed;
        host.Step();
        core.Warmup(3);
        host.Step();
        Assert.Equal(seed, core.CurrentSeed);
        Assert.Equal(first, Snapshot(core));
        // The old level went away at the end of the frame: one "Level" under the container.
        Assert.Single(scene.Dynamic.Children, t => t.Name == "Level");
        // Only a repeated index keeps its seed; moving on to another one draws again, even with
        // replay on.
        core.Warmup(4);
        Assert.NotEqual(seed, core.CurrentSeed);
    }

    [Fact]
    public void WithoutReplayEveryWarmupDrawsANewSeed()
    {
        var (_, scene) = Start();
        // With this switched off, the repeated index below no longer keeps its seed.
        scene.Content.CoreDef.replaySameLevels = false;
        scene.Core.Warmup(0);
        int a = scene.Core.CurrentSeed;
        scene.Core.Warmup(0);
        Assert.NotEqual(a, scene.Core.CurrentSeed);
    }

    [Fact]
    public void FirstWarmupOfLevelZeroUsesTheSeedDrawnAtCreation()
    {
        var (_, scene) = Start();
        int drawnAtCreation = scene.Core.CurrentSeed;
        scene.Core.Warmup(0);
        Assert.Equal(drawnAtCreation, scene.Core.CurrentSeed);
    }

    [Fact]
    public void SameSeedSameLevelAndOtherSeedsGiveOtherLevels()
    {
        var (_, scene) = Start();
        scene.Core.Warmup(5, 1234);
        var a = Snapshot(scene.Core);
        scene.Core.Warmup(5, 1234);
        Assert.Equal(a, Snapshot(scene.Core));
        bool anyDifferent = false;
        // One other seed could give the same layout by chance, so up to five are tried and the
        // loop stops at the first that differs.
        for (int seed = 1; seed <= 5 && !anyDifferent; seed++)
        {
            scene.Core.Warmup(5, seed);
            anyDifferent = !Snapshot(scene.Core).SequenceEqual(a);
        }
        Assert.True(anyDifferent);
    }

    [Fact]
    public void SectionsAreChainedEndToEndFromTheOrigin()
    {
        var (_, scene) = Start();
        scene.Core.Warmup(6, 99);
        var level = scene.Core.CurrentLevel;
        Assert.Equal("Start", level[0].SceneObject.Name);
        Assert.Equal("Castle", level[^1].SceneObject.Name);
        Assert.Equal(Vector3.Zero, level[0].Transform.Position);
        Assert.Equal(0f, level[0].Transform.EulerAngles.Y, 3);
        for (int i = 1; i < level.Count; i++)
        {
            // The positions come from float rotations and sums, hence a tolerance in place of
            // exact equality.
            Assert.True(Vector3.Distance(level[i - 1].EndPos, level[i].Transform.Position) < 1e-3f);
        }
    }

    [Fact]
    public void ZeroDeltaAngleGivesAStraightLevel()
    {
        var (_, scene) = Start();
        scene.Content.CoreDef.maxSectionDeltaAngle = 0f;
        scene.Core.Warmup(8, 5);
        Assert.All(scene.Core.CurrentLevel, s =>
        {
            Assert.Equal(0f, s.Transform.Position.X, 3);
            Assert.Equal(0f, s.Transform.EulerAngles.Y, 3);
        });
    }

    /// <summary>
    /// The change is applied if the result stays within the limit, and subtracted if not: 10 + 8 =
    /// 18 passes 15, so the yaw becomes 10 - 8 = 2. Landing exactly on 15 is allowed. The mirrored
    /// result is not clamped, as 0 - 40 = -40 shows.
    /// </summary>
    [Theory]
    [InlineData(10f, 8f, 15f, 2f)]
    [InlineData(10f, -8f, 15f, 2f)]
    [InlineData(10f, 5f, 15f, 15f)]
    [InlineData(-14f, -3f, 15f, -11f)]
    [InlineData(0f, 40f, 15f, -40f)]
    public void YawChangesAreMirroredAtTheLimit(float yaw, float change, float max, float expected)
        => Assert.Equal(expected, CoreController.NextYaw(yaw, change, max));

    [Fact]
    public void ForcedLevelIsUsedOnceBetweenTheFixedSections()
    {
        var (_, scene) = Start();
        var meadow = scene.Content.Template<Section>("Meadow")!;
        scene.Core.debugForcedLevel = new List<Section> { meadow };
        scene.Core.Warmup(12, 3);
        Assert.Equal(new[] { "Start", "Meadow", "Castle" }, scene.Core.CurrentLevel.Select(s => s.SceneObject.Name));
        Assert.Null(scene.Core.debugForcedLevel);
        // The next warm-up is built from the level's own rule again.
        scene.Core.Warmup(12, 3);
        // The count covers the whole level, with the fixed first and last sections included.
        Assert.Equal(scene.Content.CoreDef.GetLevel(12)!.sectionCount, scene.Core.CurrentLevel.Count);
    }

    [Fact]
    public void WarmupRaisesOnWarmupAndLeavesTheMatchInWarmup()
    {
        var (_, scene) = Start();
        int raised = 0;
        scene.Core.onWarmup.AddListener(() => raised++);
        scene.Core.Warmup(0);
        Assert.Equal(1, raised);
        Assert.Same(scene.Core.GS_WARMUP, scene.Core.GameStateMachine.CurrentState);
        Assert.Null(scene.Core.GetCurrentInputsListener());
        Assert.Equal(0, scene.Core.CurrentSectionIndex);
    }
}
