using System.Globalization;
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// Turns a group's named pattern into the placement components on the group's object: the
/// authoring tool of the sections. Bounded, saved patterns (grid, scatter) are used directly;
/// unbounded or random ones (line, spiral, ring, jitter, stairs, forced count) are read into a
/// cache here, with a fixed authoring seed, so that every run places the same slots.
/// </summary>
public static class PatternBuilder
{
    /// <summary>Seed of every random pattern filled while the content is built (saved with the section).</summary>
    private const int AuthoringSeed = 20261223;

    /// <summary>Upper bound on the slots of one group: a typo in a count must not build thousands of fighters.</summary>
    public const int MaxSlots = 200;

    /// <summary>The pattern names the section file understands.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "grid", "scatter", "lineBehind", "pyramidStairs", "spiral", "randomCircle", "randomized", "forceCount", "cached",
    };

    /// <summary>
    /// Whether building a group of this pattern takes a seed from the engine's generator: a
    /// scatter's own generator draws one as it is made, before it is given its authoring seed.
    /// </summary>
    public static bool TakesHostSeed(string pattern) => pattern is "scatter" or "poisson" or "forceCount";

    /// <summary>Adds the pattern of <paramref name="g"/> to <paramref name="obj"/>; returns the one a spawner reads.</summary>
    public static PositionsDef Build(SceneObject obj, GroupDescription g, string where, int index)
    {
        string name = g.pattern == "poisson" ? "scatter" : g.pattern;
        int seed = AuthoringSeed + index;
        switch (name)
        {
            case "grid":
                return Grid(obj, g);
            case "scatter":
                return Scatter(obj, g, seed);
            case "lineBehind":
                {
                    var line = obj.AddComponent<PositionsLineBehind>();
                    line.spacing = g.spacing;
                    line.xCount = g.xCount;
                    var cache = Fill(obj, line, Count(g, where), seed);
                    // The rows stand in the pattern's x–y plane, one below the other: lay them on
                    // the ground, each row one step farther along the section.
                    for (int i = 0; i < cache.positions.Count; i++)
                    {
                        var p = cache.positions[i];
                        cache.positions[i] = new Vector3(p.X, 0f, -p.Y);
                    }
                    return cache;
                }
            case "pyramidStairs":
                {
                    var stairs = obj.AddComponent<PositionsPyramidalStairs>();
                    stairs.maxZBack = Math.Clamp(g.maxZBack, 0, 12);
                    stairs.xSpacing = g.xSpacing;
                    stairs.ySpacing = g.ySpacing;
                    stairs.zSpacing = g.zSpacing;
                    stairs.Compute();
                    var cache = Fill(obj, stairs, stairs.positions.Count, seed);
                    OntoGround(cache.positions);
                    return cache;
                }
            case "spiral":
                {
                    var spiral = obj.AddComponent<PositionsSpiral>();
                    spiral.minDistance = g.minDistance;
                    spiral.circleRatioPerIndex = g.circleRatioPerIndex;
                    spiral.circleRatioLostPerIndex = g.circleRatioLostPerIndex;
                    spiral.distancePerIndex = g.distancePerIndex;
                    return Fill(obj, spiral, Count(g, where), seed);
                }
            case "randomCircle":
                {
                    var ring = obj.AddComponent<PositionsRandomCircle>();
                    ring.minMaxDistance = g.minMaxDistance;
                    ring.distanceGain = g.distanceGain;
                    return Fill(obj, ring, Count(g, where), seed);
                }
            case "randomized":
                {
                    var grid = Grid(obj, g);
                    var jitter = obj.AddComponent<RandomizedPositions>();
                    jitter.source = grid;
                    jitter.maxRandomOffset = g.maxRandomOffset;
                    return Fill(obj, jitter, grid.GetMaxCount(), seed);
                }
            case "forceCount":
                {
                    var scatter = Scatter(obj, g, seed);
                    int count = Count(g, where);
                    if (count > scatter.GetMaxCount())
                    {
                        Log.Error(string.Create(CultureInfo.InvariantCulture,
                            $"sections.json: {where} forces {count} slots but its scatter holds {scatter.GetMaxCount()}; using {scatter.GetMaxCount()}"));
                        count = scatter.GetMaxCount();
                    }
                    return Fill(obj, scatter, count, seed);
                }
            case "cached":
                {
                    var cache = obj.AddComponent<CachedPositionsDef>();
                    int n = Math.Min(g.positions.Count, MaxSlots);
                    for (int i = 0; i < n; i++)
                    {
                        cache.positions.Add(g.positions[i]);
                    }
                    if (n == 0)
                    {
                        Log.Error($"sections.json: {where} is a cached pattern with no positions: it places nothing");
                    }
                    return cache;
                }
            default:
                Log.Error($"sections.json: {where} has an unknown pattern '{g.pattern}'; using a grid (known: {string.Join(", ", Names)})");
                return Grid(obj, g);
        }
    }

    private static PositionsGrid Grid(SceneObject obj, GroupDescription g)
    {
        var grid = obj.AddComponent<PositionsGrid>();
        grid.spacing = g.spacing;
        grid.xCount = Math.Clamp(g.xCount, 0, MaxSlots);
        grid.zCount = Math.Clamp(g.zCount, 0, MaxSlots / Math.Max(1, grid.xCount));
        return grid;
    }

    private static PositionsPoisson Scatter(SceneObject obj, GroupDescription g, int seed)
    {
        var scatter = obj.AddComponent<PositionsPoisson>();
        scatter.maxRadius = g.maxRadius;
        // A spacing of 0 would never stop growing the disc.
        scatter.spaceBetweenPositions = Math.Max(0.3f, g.spacing);
        scatter.random = new SeededRandom(seed);
        scatter.RecomputePositions();
        if (scatter.positions.Count > MaxSlots)
        {
            scatter.positions.RemoveRange(MaxSlots, scatter.positions.Count - MaxSlots);
        }
        return scatter;
    }

    private static int Count(GroupDescription g, string where)
    {
        if (g.count <= 0)
        {
            Log.Error($"sections.json: {where} uses pattern '{g.pattern}', which needs a count above 0: it places nothing");
            return 0;
        }
        return Math.Min(g.count, MaxSlots);
    }

    /// <summary>
    /// A cache over <paramref name="source"/> holding exactly <paramref name="count"/> slots,
    /// filled the way a designer's forced count fills it, with the engine's generator on a
    /// fixed seed for the random patterns (the host's own sequence is put back afterwards).
    /// </summary>
    private static CachedPositionsDef Fill(SceneObject obj, PositionsDef source, int count, int seed)
    {
        var cache = obj.AddComponent<CachedPositionsDef>();
        cache.sourcePositions = source;
        var force = obj.AddComponent<PositionsForceCount>();
        force.source = cache;
        force.forceCount = count;
        var random = EngineRuntime.Current.Random;
        var hosts = random.Replace(new SeededRandom(seed));
        try
        {
            force.Apply();
        }
        finally
        {
            random.Replace(hosts);
        }
        return cache;
    }

    /// <summary>Drops the height of every slot and keeps the first of those that then coincide.</summary>
    private static void OntoGround(List<Vector3> slots)
    {
        // Compacted in place with indexed reads and writes: a list's enumerator and range copy
        // over the vector struct would be framework code compiled while the content builds.
        int kept = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            var flat = new Vector3(s.X, 0f, s.Z);
            bool seen = false;
            for (int k = 0; k < kept; k++)
            {
                if (Vector3.DistanceSquared(slots[k], flat) < 1e-4f)
                {
                    seen = true;
                    break;
                }
            }
            if (!seen && kept < MaxSlots)
            {
                slots[kept++] = flat;
            }
        }
        slots.RemoveRange(kept, slots.Count - kept);
    }
}
