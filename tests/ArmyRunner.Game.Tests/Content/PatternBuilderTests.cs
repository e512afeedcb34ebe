/*
 * Checks the slot lists that PatternBuilder makes from a group description: their type, their
 * count, their places on the ground, and what is logged for a bad group. Each test creates a
 * HeadlessHost first, then builds onto a new SceneObject and reads the slots by index up to
 * GetMaxCount. Random patterns are built on two hosts with equal seeds and compared slot by slot.
 * Bad groups must still return a usable list, with the problem named in the log.
 */
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Content;

public class PatternBuilderTests
{
    /// <summary>
    /// Gives the tests a shared base of 3 columns, 2 rows and 1.3 spacing. A count of 0 leaves the
    /// size to the pattern: grid and randomized then give 3 x 2 = 6 slots, while spiral reports an
    /// error.
    /// </summary>
    private static GroupDescription Group(string pattern, int count = 0)
        => new() { pattern = pattern, count = count, spacing = 1.3f, xCount = 3, zCount = 2, maxRadius = 3f };

    [Theory]
    [InlineData("grid", 0, typeof(PositionsGrid), 6)]
    [InlineData("lineBehind", 7, typeof(CachedPositionsDef), 7)]
    [InlineData("spiral", 9, typeof(CachedPositionsDef), 9)]
    [InlineData("randomCircle", 5, typeof(CachedPositionsDef), 5)]
    [InlineData("randomized", 0, typeof(CachedPositionsDef), 6)]
    [InlineData("forceCount", 4, typeof(CachedPositionsDef), 4)]
    [InlineData("pyramidStairs", 0, typeof(CachedPositionsDef), 16)]
    public void EveryNamedPatternGivesAFiniteListOfGroundSlots(string pattern, int count, Type expectedType, int expectedSlots)
    {
        var host = new HeadlessHost();
        var g = Group(pattern, count);
        // Sets the size of the pyramid: 3 gives 16 slots, which is 4 x 4, and the pyramid test
        // below uses 4 and gets 25, which is 5 x 5.
        g.maxZBack = 3;
        var positions = PatternBuilder.Build(new SceneObject("G"), g, "test", 0);
        Assert.IsType(expectedType, positions);
        Assert.Equal(expectedSlots, positions.GetMaxCount());
        for (int i = 0; i < positions.GetMaxCount(); i++)
        {
            Assert.Equal(0f, positions.GetLocalPositionIndex(i).Y);
        }
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("randomCircle")]
    [InlineData("randomized")]
    [InlineData("scatter")]
    public void RandomPatternsAreTheSameInEveryBuildAndLeaveTheHostsGeneratorAlone(string pattern)
    {
        var host = new HeadlessHost(seed: 3);
        var a = PatternBuilder.Build(new SceneObject("A"), Group(pattern, 6), "test", 0);
        // Draws the next value right after the first build. The second host has the same seed and
        // is drawn from at the same point, so the two values match only if both builds leave the
        // generator in the same state.
        float next = host.Runtime.Random.Value;
        var other = new HeadlessHost(seed: 3);
        var b = PatternBuilder.Build(new SceneObject("B"), Group(pattern, 6), "test", 0);
        Assert.Equal(next, other.Runtime.Random.Value);
        Assert.Equal(a.GetMaxCount(), b.GetMaxCount());
        for (int i = 0; i < a.GetMaxCount(); i++)
        {
            Assert.Equal(a.GetLocalPositionIndex(i), b.GetLocalPositionIndex(i));
        }
    }

    [Fact]
    public void LineBehindRowsLieOnTheGroundEachRowFartherAlong()
    {
        _ = new HeadlessHost();
        var g = Group("lineBehind", 6);
        g.xCount = 2;
        var positions = PatternBuilder.Build(new SceneObject("G"), g, "test", 0);
        // Two columns at 1.3 spacing are centred on the middle, so they stand at 0.65 and -0.65.
        // Index 4 opens the third row, at 2 x 1.3 = 2.6 along Z.
        Assert.Equal(new Vector3(0.65f, 0f, 0f), positions.GetLocalPositionIndex(0));
        Assert.Equal(new Vector3(-0.65f, 0f, 0f), positions.GetLocalPositionIndex(1));
        Assert.Equal(2.6f, positions.GetLocalPositionIndex(4).Z, 4);
    }

    [Fact]
    public void PyramidStairsOnTheGroundKeepNoTwoSlotsInOnePlace()
    {
        _ = new HeadlessHost();
        var g = Group("pyramidStairs");
        g.maxZBack = 4;
        var positions = PatternBuilder.Build(new SceneObject("G"), g, "test", 0);
        var seen = new List<Vector3>();
        for (int i = 0; i < positions.GetMaxCount(); i++)
        {
            var p = positions.GetLocalPositionIndex(i);
            // A squared distance under 0.01 means two slots less than 0.1 apart, which counts as
            // the same place.
            Assert.DoesNotContain(seen, q => Vector3.DistanceSquared(p, q) < 0.01f);
            seen.Add(p);
        }
        Assert.Equal(25, seen.Count);
    }

    /// <summary>
    /// For forceCount the request is 500 but the expected message speaks of 200 slots, so the count
    /// is limited before it is compared with what the scatter holds.
    /// </summary>
    [Theory]
    [InlineData("zigzag", 0, "unknown pattern 'zigzag'")]
    [InlineData("spiral", 0, "needs a count above 0")]
    [InlineData("forceCount", 500, "forces 200 slots but its scatter holds")]
    [InlineData("cached", 0, "cached pattern with no positions")]
    public void BadGroupsAreNamedInTheLogAndStillBuild(string pattern, int count, string expected)
    {
        var host = new HeadlessHost();
        var positions = PatternBuilder.Build(new SceneObject("G"), Group(pattern, count), "section 'X' group 0", 0);
        Assert.NotNull(positions);
        // A bad group may end up with no slots at all, but it never returns null or goes above
        // MaxSlots.
        Assert.InRange(positions.GetMaxCount(), 0, PatternBuilder.MaxSlots);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(expected, StringComparison.Ordinal));
    }
}
