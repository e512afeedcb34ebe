/*
 * Fixes how the random helpers consume a generator: which values they return, and exactly how many
 * draws they take. A test usually runs a helper on one SeededRandom and repeats the expected
 * arithmetic on a second one of the same seed, so an extra or missing draw shows up as a mismatch.
 * Weighted pools are driven by ScriptedRandom instead, which feeds in a chosen draw and records
 * the range asked for. The last tests cover the generator itself: replay, saving and restoring,
 * ranges, and where an unseeded one gets its seed.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

namespace ArmyRunner.Game.Tests.Level;

public class RandomUtilitiesTests
{
    private sealed class IntElem : RandomPoolElement<int>
    {
    }

    /// <summary>
    /// Elements are 10 plus their index, so a result names the entry that won and cannot be
    /// confused with 0, the default returned when nothing wins.
    /// </summary>
    private static List<IntElem> Pool(params int[] weights)
    {
        var pool = new List<IntElem>();
        for (int i = 0; i < weights.Length; i++)
        {
            pool.Add(new IntElem { element = 10 + i, weight = weights[i] });
        }
        return pool;
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(-3, -3)]
    public void MinMaxWithEqualBoundsReturnsTheBoundWithoutDrawing(int n, int expected)
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        Assert.Equal(expected, a.MinMax(n, n));
        Assert.Equal(0, a.DrawCount);
        // The next value equals the first one of an untouched generator, which proves the stream
        // did not move as well as the counter.
        Assert.Equal(b.Next(), a.Next());
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(3, 7)]
    [InlineData(-2, 2)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void MinMaxIsTheRemainderOfOneNextOverTheInclusiveRange(int n1, int n2)
    {
        // Bounds are held as long because the span from int.MinValue to int.MaxValue is 2^32 and
        // would overflow int. For (7, 3) the bounds swap and the result is 3 + Next() % 5.
        long lo = Math.Min(n1, n2);
        long hi = Math.Max(n1, n2);
        var random = new SeededRandom(7);
        var reference = new SeededRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            int v = random.MinMax(n1, n2);
            Assert.Equal(lo + (reference.Next() % (hi - lo + 1)), v);
            Assert.InRange(v, lo, hi);
            seen.Add(v);
        }
        Assert.Equal(200, random.DrawCount);
        // Full coverage is asked of small ranges; 200 draws cannot visit all of the widest one.
        if (hi - lo < 10)
        {
            Assert.Equal(hi - lo + 1, seen.Count);
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 1)]
    public void ListElemDrawsOnlyWhenThereIsAChoice(int count, int expectedDraws)
    {
        // Values are 100 plus the index, so picked - 100 can be compared with both ListIndex
        // overloads. A list of one element takes no draw, since the choice is the integer
        // MinMax(0, 0).
        var list = Enumerable.Range(100, count).ToList();
        var random = new SeededRandom(3);
        var reference = new SeededRandom(3);
        int picked = random.ListElem(list);
        Assert.Equal(expectedDraws, random.DrawCount);
        Assert.Equal(list[reference.MinMax(0, count - 1)], picked);
        Assert.Equal(picked - 100, new SeededRandom(3).ListIndex(list));
        Assert.Equal(picked - 100, new SeededRandom(3).ListIndex(count));
    }

    [Fact]
    public void ListElemOnAnEmptyListSaysSo()
    {
        var ex = Assert.Throws<ArgumentException>(() => new SeededRandom(1).ListElem(new List<int>()));
        Assert.Contains("at least one element", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Unlike the integer overload, equal bounds still cost a draw. Reversed bounds are not
    /// swapped: (3, -1) runs from 3 downwards as the draw grows.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(-1f, 3f)]
    [InlineData(3f, -1f)]
    public void FloatMinMaxAlwaysDrawsOnceAndStaysInRange(float min, float max)
    {
        var random = new SeededRandom(11);
        var reference = new SeededRandom(11);
        for (int i = 0; i < 50; i++)
        {
            float v = random.MinMax(min, max);
            // The sum is done in double and cast once at the end; computing it in float could
            // round differently and break this exact comparison.
            Assert.Equal((float)(min + (((double)max - min) * reference.NextDouble())), v);
            Assert.InRange(v, Math.Min(min, max), Math.Max(min, max));
        }
        Assert.Equal(50, random.DrawCount);
        Assert.Equal(2f, new SeededRandom(1).MinMax(2f, 2f));
    }

    [Fact]
    public void BoolIsOneDrawAgainstAHalf()
    {
        var random = new SeededRandom(5);
        var reference = new SeededRandom(5);
        int heads = 0;
        for (int i = 0; i < 1000; i++)
        {
            bool b = random.Bool();
            // A draw of exactly 0.5 counts as true.
            Assert.Equal(reference.NextDouble() >= 0.5, b);
            heads += b ? 1 : 0;
        }
        Assert.InRange(heads, 400, 600);
    }

    // a is the value of the single Next(0, W + 1) draw; the first positive entry wins one value more than its weight.
    [Theory]
    [InlineData(new[] { 3, 0, 2 }, 0, 10)]
    [InlineData(new[] { 3, 0, 2 }, 3, 10)]
    [InlineData(new[] { 3, 0, 2 }, 4, 12)]
    [InlineData(new[] { 3, 0, 2 }, 5, 12)]
    [InlineData(new[] { 1, 1 }, 0, 10)]
    [InlineData(new[] { 1, 1 }, 1, 10)]
    [InlineData(new[] { 1, 1 }, 2, 11)]
    [InlineData(new[] { 0, 0 }, 0, 0)]
    [InlineData(new[] { 5, -2, 3 }, 5, 10)]
    [InlineData(new[] { 5, -2, 3 }, 6, 12)]
    public void WeightedDrawFollowsTheRunningTotal(int[] weights, int a, int expected)
    {
        var pool = Pool(weights);
        int total = weights.Sum();
        var random = new ScriptedRandom(a);
        Assert.Equal(total, RandomPoolUtils.getPoolMaxValue<IntElem, int>(pool));
        // An entry wins when the running total reaches a. For weights 3, 0, 2 the totals are 3, 3,
        // 5: a = 3 stops at the first entry, a = 4 at the third. Entries without a positive weight
        // are passed over, so 0, 0 gives the default even for a = 0.
        Assert.Equal(expected, RandomPoolUtils.DrawElementFromPool<IntElem, int>(random, pool));
        Assert.Equal(new[] { (0, total + 1) }, random.Calls);
    }

    /// <summary>
    /// An empty pool still consumes one draw over (0, 1), which keeps the generator in step whether
    /// or not a pool has entries.
    /// </summary>
    [Fact]
    public void EmptyPoolGivesTheDefaultAfterOneDraw()
    {
        var random = new SeededRandom(9);
        Assert.Equal(0, RandomPoolUtils.DrawElementFromPool<IntElem, int>(random, new List<IntElem>()));
        Assert.Equal(1, random.DrawCount);
        var scripted = new ScriptedRandom(0);
        Assert.Equal(0, RandomPoolUtils.DrawElementFromPool<IntElem, int>(scripted, Pool()));
        Assert.Equal(new[] { (0, 1) }, scripted.Calls);
    }

    /// <summary>
    /// The plain sum is -10 + 2 + 3 = -5, which would make an invalid range. With the negative
    /// taken as 0 the total is 5, so the draw is Next(0, 6): 0 to 2 pick 11, and 3 to 5 pick 12.
    /// </summary>
    [Theory]
    [InlineData(0, 11)]
    [InlineData(2, 11)]
    [InlineData(3, 12)]
    [InlineData(5, 12)]
    public void APoolSummingBelowZeroIsDrawnAsIfNegativesWereZeroAndWarns(int a, int expected)
    {
        var host = new HeadlessHost();
        var random = new ScriptedRandom(a);
        Assert.Equal(expected, RandomPoolUtils.DrawElementFromPool<IntElem, int>(random, Pool(-10, 2, 3)));
        Assert.Equal(new[] { (0, 6) }, random.Calls);
        Assert.Equal(1, host.Log.Count("Random pool weights sum to -5", LogLevel.Warning));
    }

    [Fact]
    public void WeightedDrawsConvergeOnTheStatedOdds()
    {
        var random = new SeededRandom(2024);
        var pool = Pool(3, 0, 2);
        var counts = new Dictionary<int, int> { [10] = 0, [11] = 0, [12] = 0 };
        for (int i = 0; i < 6000; i++)
        {
            counts[RandomPoolUtils.DrawElementFromPool<IntElem, int>(random, pool)]++;
        }
        Assert.Equal(0, counts[11]);
        // Four of the six possible draws (0 to 3) pick the first entry, so about 4000 of 6000 are
        // expected, not the 3600 that a 3 in 5 share would give.
        Assert.InRange(counts[10], 3700, 4300);
    }

    // One sequence of every utility; two generators of the same seed (or a restored one) must agree.
    private static List<double> Drive(Random random)
    {
        var pool = Pool(3, 1, 2);
        var values = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            values.Add(random.MinMax(0, 9));
            values.Add(random.MinMax(-1f, 1f));
            values.Add(random.Bool() ? 1 : 0);
            values.Add(random.ListElem(new[] { 1, 2, 3 }));
            values.Add(RandomPoolUtils.DrawElementFromPool<IntElem, int>(random, pool));
        }
        return values;
    }

    [Fact]
    public void SameSeedReplaysTheSameResults()
    {
        Assert.Equal(Drive(new SeededRandom(77)), Drive(new SeededRandom(77)));
        Assert.NotEqual(Drive(new SeededRandom(77)), Drive(new SeededRandom(78)));
        // The helpers work on a plain Random too, not just on SeededRandom.
        Assert.Equal(Drive(new Random(77)), Drive(new Random(77)));
    }

    [Fact]
    public void RestoredGeneratorContinuesWhereTheSavedOneWas()
    {
        var random = new SeededRandom(123);
        // Advancing the generator first means the state is saved mid-stream; a restore that merely
        // reused the seed would fail.
        Drive(random);
        var saved = random.Save();
        var restored = RandomExtensions.Restore(saved);
        Assert.Equal(Drive(random), Drive(restored));
        Assert.Equal(random.Next(), restored.Next());
    }

    [Fact]
    public void SaveAndRestoreRefuseWhatTheyCannotHandle()
    {
        // Saving needs a SeededRandom, and a state of the wrong length is rejected rather than
        // loaded in part.
        Assert.Throws<ArgumentException>(() => new Random(1).Save());
        Assert.Throws<ArgumentException>(() => RandomExtensions.Restore(new RandomState(new byte[3])));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 4)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void SeededGeneratorHonoursTheRangesOfItsOperations(int min, int max)
    {
        var random = new SeededRandom(31);
        for (int i = 0; i < 500; i++)
        {
            Assert.InRange(random.Next(), 0, int.MaxValue - 1);
            int v = random.Next(min, max);
            // The upper bound is exclusive except when both bounds are equal, where that value is
            // returned.
            Assert.True(min == max ? v == min : v >= min && v < max);
            double d = random.NextDouble();
            Assert.True(d >= 0 && d < 1);
        }
        // Three calls in each of 500 rounds. Next(4, 4) has one possible answer yet still counts
        // as a draw.
        Assert.Equal(1500, random.DrawCount);
    }

    [Fact]
    public void UnseededGeneratorsDiffer()
    {
        Assert.NotEqual(new SeededRandom().Next(), new SeededRandom().Next());
    }

    [Fact]
    public void UnseededGeneratorsDrawTheirSeedFromTheEngine()
    {
        // A host seeded with --seed must make the same level generators, run after run.
        static int[] Seeds(int engineSeed)
        {
            var host = new HeadlessHost(seed: engineSeed);
            // The parameterless constructor is given no host, so the engine it takes its seed from
            // has to be made current beforehand.
            host.Runtime.MakeCurrent();
            return [new SeededRandom().Seed, new SeededRandom().Seed];
        }
        var first = Seeds(11);
        Assert.Equal(first, Seeds(11));
        // Each construction moves the engine's generator on, so two generators made in a row get
        // different seeds.
        Assert.NotEqual(first[0], first[1]);
        Assert.NotEqual(first, Seeds(12));
    }
}
