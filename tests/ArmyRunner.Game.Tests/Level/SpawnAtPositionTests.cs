/*
 * Checks that SpawnAtPosition fills the slots of a pattern with copies of templates picked from a
 * weighted pool. Setup builds a moved, turned and scaled spawner; a test then changes its pattern
 * or pool, calls Spawn with a seeded generator and inspects the spawner's children, the number of
 * draws and the log. Slots are visited in index order with one draw each, so a seed determines the
 * whole layout. The tests share the static templates, which therefore have to stay unchanged.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

namespace ArmyRunner.Game.Tests.Level;

public class SpawnAtPositionTests
{
    private sealed class CreatedAt : Component
    {
        public Vector3 positionAtCreate;

        /// <summary>
        /// Keeps the position the object had when it was created, so a test can tell whether
        /// placement came before activation.
        /// </summary>
        protected override void OnCreate() => positionAtCreate = Transform.Position;
    }

    private static SceneObject Template(string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<CreatedAt>();
        // Templates are inactive; spawned copies are expected to be active while the template
        // stays as it was.
        obj.SetActive(false);
        return obj;
    }

    private static readonly SceneObject TreeA = Template("TreeA");
    private static readonly SceneObject TreeB = Template("TreeB");
    private static readonly SceneObject Rock = Template("Rock");

    // A section with a spawner at (10, 0, 5), turned 90° about y, with a 3 × 2 grid and a pool of three templates.
    private static (HeadlessHost host, SpawnAtPosition spawner) Setup(PositionsDef? pattern = null, bool withGrid = true)
    {
        var host = new HeadlessHost();
        var section = host.Scene.CreateObject("Section");
        var spawnerObj = host.Scene.CreateObject("Spawner", section.Transform);
        spawnerObj.Transform.Position = new Vector3(10, 0, 5);
        spawnerObj.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        // The odd scale is there to be ignored: if it leaked into the slots, they would land three
        // times as far from the spawner.
        spawnerObj.Transform.LocalScale = new Vector3(3, 3, 3);
        var spawner = spawnerObj.AddComponent<SpawnAtPosition>();
        if (withGrid)
        {
            var grid = spawnerObj.AddComponent<PositionsGrid>();
            grid.xCount = 3;
            grid.zCount = 2;
            grid.spacing = 2f;
            pattern ??= grid;
        }
        spawner.positions = pattern;
        spawner.prefabsPool.Add(new SpawnAtPosition.TreePoolElem { element = TreeA, weight = 2 });
        spawner.prefabsPool.Add(new SpawnAtPosition.TreePoolElem { element = TreeB, weight = 1 });
        spawner.prefabsPool.Add(new SpawnAtPosition.TreePoolElem { element = Rock, weight = 3 });
        return (host, spawner);
    }

    /// <summary>
    /// Children are listed in the order they were added, so comparing two lists also compares the
    /// spawn order.
    /// </summary>
    private static List<(string Name, Vector3 Position)> Spawned(SpawnAtPosition spawner)
        => spawner.Transform.Children.Select(c => (c.SceneObject.Name, c.Position)).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SameSeedPutsTheSameTemplatesAtTheSameSlots(int seed)
    {
        var (_, first) = Setup();
        first.Spawn(new SeededRandom(seed));
        var (_, second) = Setup();
        second.Spawn(new SeededRandom(seed));
        Assert.Equal(6, first.Transform.ChildCount);
        Assert.Equal(Spawned(first), Spawned(second));

        // One weighted draw per slot, in slot order, and nothing else.
        var reference = new SeededRandom(seed);
        // Replays the draws on a generator of the same seed and expects each copy to be named
        // after its template plus "(Clone)". A spawner that drew anything in between, such as a
        // random rotation, would shift the later names.
        var expected = Enumerable.Range(0, 6)
            .Select(_ => RandomPoolUtils.DrawElementFromPool<SpawnAtPosition.TreePoolElem, SceneObject?>(reference, first.prefabsPool)!.Name + "(Clone)");
        Assert.Equal(expected, Spawned(first).Select(s => s.Name));
    }

    [Fact]
    public void SpawnedObjectsSitAtTheSlotsUnderTheSpawnerFacingBackward()
    {
        var (_, spawner) = Setup();
        var slots = new List<Vector3>();
        spawner.ForeachSpawnPos(slots.Add);
        var random = new SeededRandom(8);
        spawner.Spawn(random);
        Assert.Equal(6, random.DrawCount);
        var grid = (PositionsGrid)spawner.positions!;
        var backward = -spawner.Transform.Forward;
        for (int i = 0; i < 6; i++)
        {
            // Spawner position + spawner rotation × local slot; the spawner's scale is left out.
            var expected = new Vector3(10, 0, 5) + Vector3.Transform(grid.GetLocalPositionIndex(i), MathUtil.Euler(0, 90, 0));
            Assert.True(Vector3.Distance(expected, slots[i]) < 1e-4f);
            var child = spawner.Transform.GetChild(i);
            Assert.True(Vector3.Distance(expected, child.Position) < 1e-4f);
            Assert.True(Vector3.Distance(backward, child.Forward) < 1e-4f);
            Assert.True(Vector3.Distance(Vector3.UnitY, child.Up) < 1e-4f);
            Assert.True(child.SceneObject.ActiveInHierarchy);
            // Placed before it came alive.
            Assert.True(Vector3.Distance(expected, child.SceneObject.GetComponent<CreatedAt>()!.positionAtCreate) < 1e-4f);
        }
        // Activating the copies must not switch on the shared template.
        Assert.False(TreeA.ActiveSelf);
    }

    [Fact]
    public void AnUnboundedPatternSpawnsNothingAndDrawsNothing()
    {
        // A line pattern reports -1 slots, so the loop over slots has nothing to run through. That
        // is treated as a normal case: no draw is spent and no warning logged.
        var (host, spawner) = Setup(withGrid: false);
        spawner.positions = spawner.SceneObject.AddComponent<PositionsLineBehind>();
        int calls = 0;
        spawner.ForeachSpawnPos(_ => calls++);
        var random = new SeededRandom(1);
        spawner.Spawn(random);
        Assert.Equal(0, calls);
        Assert.Equal(0, spawner.Transform.ChildCount);
        Assert.Equal(0, random.DrawCount);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ACachedPatternSpawnsItsSavedSlots()
    {
        var (_, spawner) = Setup(withGrid: false);
        var cache = spawner.SceneObject.AddComponent<CachedPositionsDef>();
        // The list is filled by hand and no source is set, so Spawn has to rely on the saved
        // entries and their count of 2.
        cache.positions.AddRange(new[] { new Vector3(0, 0, 1), new Vector3(0, 0, 2) });
        spawner.positions = cache;
        spawner.Spawn(new SeededRandom(1));
        Assert.Equal(2, spawner.Transform.ChildCount);
        // The turn maps local z to world x, so slot (0, 0, 2) ends at 10 + 2 = 12.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 5), spawner.Transform.GetChild(1).Position) < 1e-4f);
    }

    /// <summary>
    /// A missing pattern stops before the first draw with an error. An empty pool still draws for
    /// all 6 slots, gets null each time, and sums the misses up in a single warning instead of six.
    /// </summary>
    [Theory]
    [InlineData(true, "no positions pattern", LogLevel.Error, 0)]
    [InlineData(false, "gave no template for 6 slot(s)", LogLevel.Warning, 6)]
    public void ABadSpawnerReportsOnceAndSpawnsNothing(bool noPattern, string message, LogLevel level, int draws)
    {
        var (host, spawner) = Setup(withGrid: !noPattern);
        if (!noPattern)
        {
            spawner.prefabsPool.Clear();
        }
        var random = new SeededRandom(1);
        spawner.Spawn(random);
        Assert.Equal(0, spawner.Transform.ChildCount);
        Assert.Equal(draws, random.DrawCount);
        Assert.Single(host.Log.Entries);
        Assert.True(host.Log.Contains(message, level));
    }

    [Fact]
    public void TheSpawnerAndItsPoolSurviveInstantiation()
    {
        var template = new SceneObject("SectionTemplate");
        template.SetActive(false);
        var spawner = template.AddComponent<SpawnAtPosition>();
        var grid = template.AddComponent<PositionsGrid>();
        grid.xCount = 2;
        spawner.positions = grid;
        spawner.prefabsPool.Add(new SpawnAtPosition.TreePoolElem { element = TreeA, weight = 4 });
        var host = new HeadlessHost();
        var copy = host.Runtime.Instantiate(spawner);
        // The copy comes from an inactive template, so it is switched on before spawning.
        copy.SceneObject.SetActive(true);
        // References inside the copied object are redirected to the copy's own components, and
        // pool entries are duplicated so that editing one spawner leaves the other alone. The
        // template an entry points to lies outside the copied object and stays shared.
        Assert.Same(copy.SceneObject.GetComponent<PositionsGrid>(), copy.positions);
        Assert.NotSame(spawner.prefabsPool[0], copy.prefabsPool[0]);
        Assert.Same(TreeA, copy.prefabsPool[0].element);
        Assert.Equal(4, copy.prefabsPool[0].weight);
        copy.Spawn(new SeededRandom(1));
        // Setting xCount = 2 alone gives two slots, so this also relies on zCount being 1 by
        // default.
        Assert.Equal(2, copy.Transform.ChildCount);
    }
}
