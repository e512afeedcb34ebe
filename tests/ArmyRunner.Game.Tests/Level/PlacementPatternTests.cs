/*
 * Pins down the patterns that turn a slot index into a local position, along with the Poisson
 * sampler and the cache. Tests build a pattern, set its fields, then compare GetLocalPositionIndex
 * and GetMaxCount with worked values; a count of -1 marks a pattern without an end. Patterns that
 * store a list have to be filled first, by Compute, RecomputePositions or reads through the cache.
 * Random results are checked against a second SeededRandom of the same seed, by draw counts, or by
 * bounds that hold for any draw. The host supplies copying, stepping and the log.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

namespace ArmyRunner.Game.Tests.Level;

public class PlacementPatternTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case sees its own host and
    /// no log entries from another case.
    /// </summary>
    private readonly HeadlessHost host = new(seed: 17);

    private static T Pattern<T>() where T : Component, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Slot i is (i, reads of the source so far, 0): shows which entries a cache read fresh.</summary>
    private sealed class CountingPositions : PositionsDef
    {
        public int reads;

        /// <summary>
        /// The counter rises before it is stored, so the first read gives y = 1 and rereading an
        /// index from the source gives a higher y than before.
        /// </summary>
        public override Vector3 GetLocalPositionIndex(int index) => new(index, ++reads, 0);

        public override int GetMaxCount() => -1;
    }

    /// <summary>
    /// Index = column * zCount + row, with both axes centred on zero. Index 4 is column 1, row 1: x
    /// = (1 - 0.5) * 1 = 0.5 and z = (1 - 1) * 1 = 0.
    /// </summary>
    [Theory]
    [InlineData(0, -0.5f, -1f)]
    [InlineData(1, -0.5f, 0f)]
    [InlineData(2, -0.5f, 1f)]
    [InlineData(3, 0.5f, -1f)]
    [InlineData(4, 0.5f, 0f)]
    [InlineData(5, 0.5f, 1f)]
    public void GridIsCentredAndFilledColumnByColumn(int index, float x, float z)
    {
        var grid = Pattern<PositionsGrid>();
        grid.xCount = 2;
        grid.zCount = 3;
        grid.spacing = 1f;
        Assert.Equal(6, grid.GetMaxCount());
        Assert.Equal(new Vector3(x, 0, z), grid.GetLocalPositionIndex(index));
    }

    /// <summary>
    /// Each side is clamped to zero before the product; multiplying first would turn -2 and -3 into
    /// 6 slots.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(-2, -3, 0)]
    [InlineData(0, 4, 0)]
    public void GridCountIsTheProductOfItsNonNegativeSides(int xCount, int zCount, int expected)
    {
        var grid = Pattern<PositionsGrid>();
        grid.xCount = xCount;
        grid.zCount = zCount;
        grid.spacing = 7f;
        Assert.Equal(expected, grid.GetMaxCount());
        // A single slot sits on the origin whatever the spacing, here 7.
        if (expected == 1)
        {
            Assert.Equal(Vector3.Zero, grid.GetLocalPositionIndex(0));
        }
    }

    /// <summary>
    /// The row is index / n and the place within it index % n. With n = 4 and spacing 2 the places
    /// are x = 1, -1, 3, -3; further rows step along negative y, while z stays 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0f, -1f, 1f })]
    [InlineData(4, new[] { 0.5f, -0.5f, 1.5f, -1.5f })]
    [InlineData(5, new[] { 0f, -1f, 1f, -2f, 2f })]
    [InlineData(1, new[] { 0f })]
    public void LineBehindFillsRowsFromTheCentreOutward(int n, float[] rowX)
    {
        var line = Pattern<PositionsLineBehind>();
        line.xCount = n;
        line.spacing = 2f;
        Assert.Equal(-1, line.GetMaxCount());
        for (int row = 0; row < 3; row++)
        {
            for (int r = 0; r < n; r++)
            {
                Assert.Equal(new Vector3(2f * rowX[r], -2f * row, 0f), line.GetLocalPositionIndex((row * n) + r));
            }
        }
    }

    [Theory]
    [InlineData(0, 1f, 0f)]
    [InlineData(10, 5.988164f, -0.376741f)]
    [InlineData(5, -3.498273f, 0.109937f)]
    public void SpiralTurnsAndWidensWithEachSlot(int index, float x, float z)
    {
        var spiral = Pattern<PositionsSpiral>();
        var p = spiral.GetLocalPositionIndex(index);
        AssertNear(new Vector3(x, 0, z), p, 1e-4f);
        // The radius grows by half a unit per slot from 1, so slot 10 lies 6 from the centre.
        Assert.Equal((0.5f * index) + 1f, p.Length(), 4);
        Assert.Equal(-1, spiral.GetMaxCount());
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 14)]
    [InlineData(3, 39)]
    [InlineData(10, 634)]
    [InlineData(0, 1)]
    public void PyramidCountsFollowSinglePrecisionRounding(int maxZBack, int expected)
    {
        var stairs = Pattern<PositionsPyramidalStairs>();
        stairs.maxZBack = maxZBack;
        // The list is empty until Compute runs, so a caller that skips it sees a pattern with no
        // slots. Even maxZBack = 0 then yields one.
        Assert.Equal(0, stairs.GetMaxCount());
        stairs.Compute();
        Assert.Equal(expected, stairs.GetMaxCount());
    }

    [Fact]
    public void OneStepBackPyramidIsFiveSlots()
    {
        var stairs = Pattern<PositionsPyramidalStairs>();
        stairs.maxZBack = 1;
        stairs.Compute();
        // The comparison is ordered: centre, the slot behind, left, right, and the upper level
        // last. Reordering the generation loops would fail here even with the same set of slots.
        Assert.Equal(
            new[] { Vector3.Zero, new Vector3(0, 0, -0.4f), new Vector3(-0.3f, 0, 0), new Vector3(0.3f, 0, 0), new Vector3(0, 1, 0) },
            stairs.positions);
    }

    [Fact]
    public void PyramidPositionsAreNotCopiedToInstances()
    {
        var stairs = Pattern<PositionsPyramidalStairs>();
        stairs.Compute();
        // The copy starts empty although its source was computed, so an instance needs its own
        // Compute call. The Poisson pattern behaves differently and carries its list over.
        var copy = host.Runtime.Instantiate(stairs);
        Assert.Equal(0, copy.GetMaxCount());
    }

    /// <summary>
    /// With the spacing larger than the radius no second point can fit inside the disc, which
    /// leaves the starting point at the centre.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2f)]
    [InlineData(0f, 1f)]
    public void PoissonDiscSmallerThanTheSpacingIsTheCentreAlone(float radiusMax, float distance)
    {
        Assert.Equal(new[] { Vector2.Zero }, PoissonDisk.ComputePositionsInRadius(radiusMax, new SeededRandom(1), distance, 3));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void PoissonDiscKeepsPointsApartInsideTheRadius(int seed)
    {
        var points = PoissonDisk.ComputePositionsInRadius(10f, new SeededRandom(seed), 2f, 3);
        Assert.Equal(Vector2.Zero, points[0]);
        // The upper bound is generous: points 2 apart are centres of unit discs that do not
        // overlap inside a circle of radius 11, and by area at most 121 of those fit.
        Assert.InRange(points.Count, 10, 200);
        for (int i = 0; i < points.Count; i++)
        {
            Assert.True(points[i].Length() <= 10f);
            for (int j = i + 1; j < points.Count; j++)
            {
                Assert.True(Vector2.DistanceSquared(points[i], points[j]) >= 4f);
            }
        }
        // Same seed, same list in the same order; an extra draw inside the sampler would still
        // pass here but change the layouts that seeds produce.
        Assert.Equal(points, PoissonDisk.ComputePositionsInRadius(10f, new SeededRandom(seed), 2f, 3));
    }

    /// <summary>
    /// A zero or negative spacing returns normally with the centre point and logs an error, so
    /// callers get a usable list and no exception.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1f)]
    public void PoissonDiscWithoutSpacingStopsAtTheCentreWithAnError(float distance)
    {
        Assert.Single(PoissonDisk.ComputePositionsInRadius(5f, new SeededRandom(1), distance, 3));
        Assert.True(host.Log.Contains("positive distance", LogLevel.Error));
    }

    [Fact]
    public void PoissonPointIsFoundJustOutsideTheRadiusOrNotAtAll()
    {
        var random = new SeededRandom(4);
        var (result, p) = PoissonDisk.ComputeNewPosition(new[] { Vector2.Zero }, Vector2.Zero, 2f, 3, random);
        Assert.Equal(PoissonDisk.Result.Success, result);
        // The candidate is placed slightly beyond the spacing of 2, so rounding does not make it
        // count as too close to the point it grew from.
        Assert.Equal(2.001f, p.Length(), 4);
        Assert.Equal(1, random.DrawCount);

        // Surrounded: every attempt around the centre lands too close to a neighbour.
        var crowd = new List<Vector2> { Vector2.Zero };
        // Twelve neighbours stand 30° apart at radius 2, so any candidate at 2.001 is within 15°
        // of one, about 0.52 away and well under the spacing.
        for (int k = 0; k < 12; k++)
        {
            crowd.Add(2f * new Vector2(MathF.Cos(k * MathF.PI / 6f), MathF.Sin(k * MathF.PI / 6f)));
        }
        Assert.Equal((PoissonDisk.Result.NotFound, Vector2.Zero), PoissonDisk.ComputeNewPosition(crowd, Vector2.Zero, 2f, 3, random));
        Assert.Equal((PoissonDisk.Result.NotFound, Vector2.Zero), PoissonDisk.ComputeNewPosition(crowd, Vector2.Zero, 2f, 0, random));
        // The two crowded calls add two draws between them although the first exhausts three
        // attempts, so attempts do not each draw a number.
        Assert.Equal(3, random.DrawCount);
    }

    [Fact]
    public void PoissonPatternStoresTheDiscOnTheGround()
    {
        var poisson = Pattern<PositionsPoisson>();
        poisson.maxRadius = 6f;
        poisson.random = new SeededRandom(3);
        poisson.RecomputePositions();
        // Spacing 2 and 3 attempts are not set on the component above, so this also pins its
        // defaults. The disc's Y becomes the slot's Z.
        var expected = PoissonDisk.ComputePositionsInRadius(6f, new SeededRandom(3), 2f, 3);
        Assert.Equal(expected.Count, poisson.GetMaxCount());
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(new Vector3(expected[i].X, 0, expected[i].Y), poisson.GetLocalPositionIndex(i));
        }
        Assert.Equal(poisson.positions, host.Runtime.Instantiate(poisson).positions);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    [InlineData(10, 10)]
    [InlineData(11, 10)]
    [InlineData(-3, 0)]
    public void ResetCacheDropsTheEntriesFromTheStartIndex(int startIndex, int expectedCount)
    {
        var source = Pattern<CountingPositions>();
        var cache = Pattern<CachedPositionsDef>();
        cache.sourcePositions = source;
        // Reading slot 9 on an empty cache fills slots 0 to 9 in order with reads 1 to 10, hence y
        // = 10. A start index beyond the end drops nothing, and a negative one drops everything.
        Assert.Equal(new Vector3(9, 10, 0), cache.GetLocalPositionIndex(9));
        Assert.Equal(10, cache.GetMaxCount());
        cache.ResetCache(startIndex);
        Assert.Equal(expectedCount, cache.GetMaxCount());
        for (int i = 0; i < expectedCount; i++)
        {
            Assert.Equal(new Vector3(i, i + 1, 0), cache.GetLocalPositionIndex(i));
        }
        // Surviving entries come from the cache; a reread of the source would raise this above 10.
        Assert.Equal(10, source.reads);
    }

    [Fact]
    public void ReadingPastAResetAppendsFreshEntriesInOrder()
    {
        var source = Pattern<CountingPositions>();
        var cache = Pattern<CachedPositionsDef>();
        cache.sourcePositions = source;
        cache.GetLocalPositionIndex(9);
        cache.ResetCache(4);
        // Ten reads came before the reset to 4 entries, so slots 4, 5 and 6 take reads 11, 12 and
        // 13. The gap is filled on the way to the requested index.
        Assert.Equal(new Vector3(6, 13, 0), cache.GetLocalPositionIndex(6));
        Assert.Equal(new[] { new Vector3(4, 11, 0), new Vector3(5, 12, 0), new Vector3(6, 13, 0) }, cache.positions.Skip(4));
        Assert.Equal(new Vector3(3, 4, 0), cache.GetLocalPositionIndex(3));
        cache.ResetAllCache();
        Assert.Equal(0, cache.GetMaxCount());
    }

    [Theory]
    [InlineData(10)]
    [InlineData(3)]
    [InlineData(0)]
    public void ForceCountRefillsTheCacheToExactlyTheCount(int count)
    {
        var source = Pattern<CountingPositions>();
        var cache = Pattern<CachedPositionsDef>();
        cache.sourcePositions = source;
        cache.GetLocalPositionIndex(20);
        var force = Pattern<PositionsForceCount>();
        force.source = cache;
        force.forceCount = count;
        force.Apply();
        Assert.Equal(count, cache.GetMaxCount());
        for (int i = 0; i < count; i++)
        {
            // Filling up to slot 20 used 21 reads, so a refill starts at 22. Shrinking to 3 thus
            // rebuilds the entries rather than keeping the first three.
            Assert.Equal(new Vector3(i, 22 + i, 0), cache.positions[i]);
        }
    }

    [Fact]
    public void ResetTimerTruncatesTheCacheEveryCooldown()
    {
        var obj = host.Scene.CreateObject("Cache");
        var source = obj.AddComponent<CountingPositions>();
        var cache = obj.AddComponent<CachedPositionsDef>();
        cache.sourcePositions = source;
        var timer = obj.AddComponent<ResetPositionsTimer>();
        timer.cachedPositions = cache;
        timer.cooldown = 0.5f;
        timer.startIndexToReset = 2;
        cache.GetLocalPositionIndex(4);
        // The first step already resets, without waiting out a cooldown. The next 10 steps fall
        // inside the cooldown and leave the refilled cache alone; 30 more pass its end.
        host.Step();
        Assert.Equal(2, cache.GetMaxCount());
        cache.GetLocalPositionIndex(4);
        host.Step(10);
        Assert.Equal(5, cache.GetMaxCount());
        host.Step(30);
        Assert.Equal(2, cache.GetMaxCount());
    }

    /// <summary>
    /// X is the base distance and Y the length at which the gain wraps, not a maximum. Index 4
    /// gives 4 * 0.3 = 1.2, wrapped by 1 to 0.2, so 3.2; index 7 gives 2.1, so 3.1.
    /// </summary>
    [Theory]
    [InlineData(0, 3f)]
    [InlineData(4, 3.2f)]
    [InlineData(7, 3.1f)]
    public void RandomCircleDistanceGrowsAndWraps(int index, float distance)
    {
        var circle = Pattern<PositionsRandomCircle>();
        circle.minMaxDistance = new Vector2(3f, 1f);
        circle.distanceGain = 0.3f;
        var seen = new HashSet<Vector3>();
        for (int k = 0; k < 5; k++)
        {
            var p = circle.GetLocalPositionIndex(index);
            Assert.Equal(0f, p.Y);
            Assert.Equal(distance, p.Length(), 4);
            seen.Add(p);
        }
        Assert.True(seen.Count > 1);
    }

    /// <summary>
    /// A floating-point remainder by zero is NaN, so a wrap length of 0 has to be handled apart and
    /// adds nothing to the base distance.
    /// </summary>
    [Fact]
    public void RandomCircleWithoutWrapLengthStaysAtTheBaseDistance()
    {
        var circle = Pattern<PositionsRandomCircle>();
        circle.minMaxDistance = new Vector2(2f, 0f);
        Assert.Equal(2f, circle.GetLocalPositionIndex(5).Length(), 4);
    }

    [Fact]
    public void RandomizedSlotsStayWithinTheOffsetOfTheirSource()
    {
        var grid = Pattern<PositionsGrid>();
        grid.xCount = 3;
        grid.zCount = 3;
        grid.spacing = 4f;
        var jitter = Pattern<RandomizedPositions>();
        jitter.source = grid;
        jitter.maxRandomOffset = new Vector3(1f, 0f, 0.5f);
        for (int i = 0; i < 9; i++)
        {
            // Dividing by the offsets turns the allowed ellipsoid into a unit sphere. The y
            // divisor is 1 because the y offset is 0, and 0 / 0 would give NaN.
            var d = (jitter.GetLocalPositionIndex(i) - grid.GetLocalPositionIndex(i)) / new Vector3(1f, 1f, 0.5f);
            Assert.True(d.Length() <= 1.0001f);
        }
        // The jitter reports no end even though its source grid has 9 slots.
        Assert.Equal(-1, jitter.GetMaxCount());
    }
}
