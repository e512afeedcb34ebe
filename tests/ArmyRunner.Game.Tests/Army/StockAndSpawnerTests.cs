/*
 * Checks the timing and the limits of two sources of soldiers: a stock that refills itself and a
 * spawner that releases enemies in batches. Both run in an ArmyWorld with frames of 0.125 s, a
 * value binary floats hold exactly, so the expected counts can be worked out frame by frame. The
 * spawner tests share MakeSpawner, which returns the spawner along with the target that keeps it
 * working.
 */
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Army;

public class StockAndSpawnerTests
{
    // 0.125 s frames; regeneration ticks on the first frame strictly past incDelay since the last tick.
    [Theory]
    [InlineData(0, 5, 0.5f, 2, 4, 0)]
    [InlineData(0, 5, 0.5f, 2, 5, 2)]
    [InlineData(0, 5, 0.5f, 2, 10, 4)]
    [InlineData(0, 5, 0.5f, 2, 40, 5)]
    [InlineData(8, 5, 0.5f, 1, 5, 5)]
    [InlineData(3, 3, 0.1f, 1, 20, 3)]
    public void TheStockRegeneratesInTicksUpToItsCeiling(int init, int max, float delay, int inc, int frames, int expected)
    {
        var world = new ArmyWorld(0.125f);
        var stock = world.Dynamic.AddComponent<ArmyStock>();
        stock.Setup(new StockDef { initCount = init, maxCount = max, incDelay = delay, incCount = inc });
        stock.Increment = true;
        world.Host.Step(frames);
        Assert.Equal(expected, stock.CurrentCount);
    }

    [Fact]
    public void AStockOffOrEmptyChangesNothing()
    {
        var world = new ArmyWorld(0.125f);
        var stock = world.Dynamic.AddComponent<ArmyStock>();
        stock.Setup(new StockDef { initCount = 1, maxCount = 9, incDelay = 0.1f, incCount = 1 });
        // Increment was not switched on, so 2.5 s pass without a tick although the delay is only
        // 0.1 s.
        world.Host.Step(20);
        Assert.Equal(1, stock.CurrentCount);
        Assert.True(stock.Take());
        Assert.False(stock.HasStock());
        // Taking from an empty stock reports failure and must not push the count below zero.
        Assert.False(stock.Take());
        Assert.Equal(0, stock.CurrentCount);
    }

    private static (EnemySpawner Spawner, SoldierTarget Seen) MakeSpawner(ArmyWorld world, float batches, float count, float delay)
    {
        var enemyTemplate = new SceneObject("Enemy");
        enemyTemplate.AddComponent<EnemySoldier>();
        var section = world.Host.Scene.CreateObject("Section", world.Dynamic.Transform);
        var obj = world.Host.Scene.CreateObject("Spawner", section.Transform);
        var point = world.Host.Scene.CreateObject("SpawnPoint", obj.Transform);
        point.Transform.Position = new Vector3(3, 0, 7);
        var finder = obj.AddComponent<TargetFinder>();
        finder.def = new TargetFinderDef { activateRadius = 1f, layerToTarget = 0 };
        var spawner = obj.AddComponent<EnemySpawner>();
        spawner.targetFinder = finder;
        spawner.prefabToSpawn = enemyTemplate.GetComponent<EnemySoldier>();
        spawner.spawnPos = point;
        spawner.spawnBatchsCount = batches;
        spawner.spawnCount = count;
        spawner.spawnDelay = delay;
        var seen = world.MakeTarget(new Vector3(50, 0, 0), 1);
        // The target stands 50 units away, far outside the finder's radius of 1, so the tests set
        // and clear CurrentTarget by hand.
        finder.CurrentTarget = seen;
        return (spawner, seen);
    }

    /// <summary>
    /// A negative batch count means no limit, and zero means no batch at all. A spawn count of 2.5
    /// gives 3 enemies, and a count of 0 still uses up its batches without creating anyone.
    /// </summary>
    [Theory]
    // 15 s of 0.125 s frames with a 0.2 s delay: a batch every second frame while unlimited.
    [InlineData(-1f, 1f, 60, 1f)]
    [InlineData(0f, 1f, 0, 1f)]
    [InlineData(2f, 1f, 2, 1f)]
    [InlineData(1f, 2.5f, 1, 3f)]
    [InlineData(2f, 2f, 2, 2f)]
    [InlineData(3f, 0f, 3, 0f)]
    public void BatchesComeUntilTheirCountAndHoldTheWholeNumberNotBelowSpawnCount(float batches, float count, int expectedBatches, float perBatch)
    {
        var world = new ArmyWorld(0.125f);
        var (spawner, _) = MakeSpawner(world, batches, count, delay: 0.2f);
        world.Host.Step(120);
        Assert.Equal(expectedBatches, spawner.SpawnedBatch);
        var section = spawner.Transform.Parent!;
        var enemies = section.SceneObject.GetComponentsInChildren<EnemySoldier>();
        Assert.Equal((int)(expectedBatches * perBatch), enemies.Count);
        Assert.All(enemies, e =>
        {
            Assert.Same(section, e.Transform.Parent);
            Assert.Equal(new Vector3(3, 0, 7), e.Transform.Position);
        });
    }

    [Fact]
    public void ASpawnerPausesWithoutTargetOrWhenInactiveAndKeepsItsDelay()
    {
        var world = new ArmyWorld(0.125f);
        var (spawner, seen) = MakeSpawner(world, -1f, 1f, delay: 0.3f);
        world.Host.Step(3);
        // First batch on the first frame past the delay (0.375 s), the next 0.375 s later.
        Assert.Equal(1, spawner.SpawnedBatch);
        spawner.targetFinder!.CurrentTarget = null;
        // The delay runs on while there is no target, but no batch comes.
        world.Host.Step(10);
        Assert.Equal(1, spawner.SpawnedBatch);
        spawner.targetFinder.CurrentTarget = seen;
        // More than 0.3 s has passed since the first batch, so a single frame with a target is
        // enough.
        world.Host.Step(1);
        Assert.Equal(2, spawner.SpawnedBatch);
        // Only 0.25 s have passed since the second batch. The next frame would bring a third,
        // which is why the spawner is switched off here.
        world.Host.Step(2);
        Assert.Equal(2, spawner.SpawnedBatch);
        spawner.Active = false;
        world.Host.Step(10);
        Assert.Equal(2, spawner.SpawnedBatch);
    }
}
