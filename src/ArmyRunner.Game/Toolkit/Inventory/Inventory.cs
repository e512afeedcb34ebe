namespace ZORV.KestroToolkit.Inventory;

/// <summary>
/// Named signed 64-bit counters. An absent key reads as 0; entries are never removed, so the
/// file lists keys in the order they were first added. Counts are not bounded: additions wrap
/// around at the 64-bit limit and negative counts are allowed.
/// </summary>
public class Inventory<TUType> : SerializableDictionary<TUType, long> where TUType : notnull
{
    /// <summary>The count, 0 when the key is absent (the key is not added).</summary>
    public long GetCount(TUType type) => TryGetValue(type, out long count) ? count : 0;

    /// <summary>Adds <paramref name="count"/>, creating the key when absent.</summary>
    public void AddReward(TUType tuType, long count)
    {
        if (TryGetValue(tuType, out long old))
        {
            this[tuType] = unchecked(old + count);
        }
        else
        {
            Add(tuType, count);
        }
    }

    public void AddReward(TransactionUnit<TUType> tu) => AddReward(tu.type, tu.count);

    public void AddRewards<T>(TransactionUnitList<T> rewards) where T : TransactionUnit<TUType>
    {
        foreach (var tu in rewards.content)
        {
            AddReward(tu);
        }
    }

    /// <summary>Sets the count, creating the key when absent.</summary>
    public void SetCount(TUType type, long count) => this[type] = count;

    /// <summary>Whether the inventory can pay <paramref name="tu"/>: a zero cost always can.</summary>
    public bool HasCost(TransactionUnit<TUType> tu)
    {
        if (tu.count == 0)
        {
            return true;
        }
        return TryGetValue(tu.type, out long count) && count >= tu.count;
    }

    /// <summary>Pays <paramref name="tu"/> when it can; a zero cost changes nothing and creates no key.</summary>
    public bool PayCost(TransactionUnit<TUType> tu)
    {
        if (tu.count == 0)
        {
            return true;
        }
        if (!HasCost(tu))
        {
            return false;
        }
        this[tu.type] = unchecked(this[tu.type] - tu.count);
        return true;
    }
}
