using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>
/// A dictionary the JSON serialiser can write: its entries are mirrored into two parallel lists,
/// "keys" and "values", just before writing, and rebuilt from them just after reading. The
/// dictionary's own storage is never written.
/// </summary>
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, ISerializationHooks
    where TKey : notnull
{
    [Authored]
    private List<TKey> keys = new();

    [Authored]
    private List<TValue> values = new();

    public void OnBeforeSerialize()
    {
        keys.Clear();
        values.Clear();
        foreach (var pair in this)
        {
            keys.Add(pair.Key);
            values.Add(pair.Value);
        }
    }

    public void OnAfterDeserialize()
    {
        Clear();
        if (keys.Count != values.Count)
        {
            throw new InvalidOperationException(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "there are {0} keys and {1} values after deserialization. Make sure that both key and value types are serializable.",
                keys.Count,
                values.Count));
        }
        for (int i = 0; i < keys.Count; i++)
        {
            // A key that is already present throws: a file with a duplicate key does not load.
            Add(keys[i], values[i]);
        }
    }
}
