namespace ZORV.KestroToolkit;

/// <summary>
/// Ranges, picks and a coin flip over a generator. How many draws each call makes is fixed
/// (level building replays a seed through them), and each method says it.
/// </summary>
public static class RandomExtensions
{
    /// <summary>A coin flip. One draw.</summary>
    public static bool Bool(this Random random) => random.NextDouble() >= 0.5;

    /// <summary>
    /// An integer between the two bounds, both included, in either order. No draw when the bounds
    /// are equal, else one; the remainder of one <see cref="Random.Next()"/> picks the value.
    /// </summary>
    public static int MinMax(this Random random, int n1, int n2)
    {
        if (n1 == n2)
        {
            return n1;
        }
        long lo = Math.Min(n1, n2);
        long hi = Math.Max(n1, n2);
        return (int)(lo + (random.Next() % (hi - lo + 1)));
    }

    /// <summary>An index into a list of <paramref name="listCount"/> entries; as <see cref="MinMax(Random, int, int)"/>.</summary>
    public static int ListIndex(this Random random, int listCount) => random.MinMax(0, listCount - 1);

    /// <summary>An index into the collection; no draw for a single entry.</summary>
    public static int ListIndex<T>(this Random random, IReadOnlyCollection<T> collection) => random.MinMax(0, collection.Count - 1);

    /// <summary>A uniform pick; no draw for a one-element list. The list must not be empty.</summary>
    public static T ListElem<T>(this Random random, IReadOnlyList<T> list)
    {
        if (list.Count == 0)
        {
            throw new ArgumentException("ListElem needs at least one element to pick from.", nameof(list));
        }
        return list[random.ListIndex(list)];
    }

    /// <summary>A float in [min, max), computed in double precision. Always one draw, also when min = max.</summary>
    public static float MinMax(this Random random, float min, float max)
        => (float)(min + (((double)max - min) * random.NextDouble()));

    /// <summary>The generator's complete state; only a <see cref="SeededRandom"/> exposes one. No draw.</summary>
    public static RandomState Save(this Random random)
    {
        if (random is SeededRandom seeded)
        {
            return new RandomState(seeded.SaveState());
        }
        throw new ArgumentException("Only a SeededRandom can be saved: System.Random keeps its state private.", nameof(random));
    }

    /// <summary>A new generator that continues exactly where the saved one was. No draw.</summary>
    public static Random Restore(RandomState state) => SeededRandom.FromState(state.State);
}
