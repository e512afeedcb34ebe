using System.Globalization;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>Weighted draws from authored pools of <see cref="RandomPoolElement{T}"/>.</summary>
public static class RandomPoolUtils
{
    /// <summary>The sum of every entry's weight, zero and negative ones included (null entries are skipped).</summary>
    public static int getPoolMaxValue<RET, ET>(IReadOnlyList<RET>? pool) where RET : RandomPoolElement<ET>
    {
        int total = 0;
        if (pool is null)
        {
            return total;
        }
        for (int i = 0; i < pool.Count; i++)
        {
            var entry = pool[i];
            if (entry is not null)
            {
                total = unchecked(total + entry.weight);
            }
        }
        return total;
    }

    /// <summary>
    /// A weighted draw: a = Next(0, W + 1) over the total W, then the first positive entry whose
    /// running total reaches a. The first positive entry therefore wins one value more than its
    /// weight. Always one draw; an empty pool, or one with no positive weight, gives default.
    /// A pool whose weights sum below 0 (an authoring error, warned about) is drawn as if its
    /// negative weights were 0.
    /// </summary>
    public static ET DrawElementFromPool<RET, ET>(Random random, IReadOnlyList<RET>? pool) where RET : RandomPoolElement<ET>
    {
        long total = getPoolMaxValue<RET, ET>(pool);
        if (total < 0)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Random pool weights sum to {total}: negative weights are never drawn and count as 0"));
            total = PositiveTotal<RET, ET>(pool!);
        }
        int a = random.Next(0, (int)Math.Min(total + 1, int.MaxValue));
        if (pool is null)
        {
            return default!;
        }
        long running = 0;
        for (int i = 0; i < pool.Count; i++)
        {
            var entry = pool[i];
            if (entry is null || entry.weight < 1)
            {
                continue;
            }
            running += entry.weight;
            if (a <= running)
            {
                return entry.element;
            }
        }
        return default!;
    }

    private static long PositiveTotal<RET, ET>(IReadOnlyList<RET> pool) where RET : RandomPoolElement<ET>
    {
        long total = 0;
        for (int i = 0; i < pool.Count; i++)
        {
            if (pool[i] is { weight: > 0 } entry)
            {
                total += entry.weight;
            }
        }
        return total;
    }
}
