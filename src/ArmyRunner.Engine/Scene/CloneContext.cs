namespace ArmyRunner.Engine;

/// <summary>
/// State of one instantiation: which template object became which copy, so references inside
/// the template are pointed at the copy's counterparts.
/// </summary>
public sealed class CloneContext
{
    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => map[original] = copy;

    internal void Clear() => map.Clear();

    public T? Map<T>(T? value) where T : class
    {
        if (value is EngineObject eo && map.TryGetValue(eo, out var copy))
        {
            return (T)(object)copy;
        }
        return value;
    }

    /// <summary>The copy's counterpart of a template object, or the value itself when it is not part of the copied tree.</summary>
    internal object MapObject(object value)
        => value is EngineObject eo && map.TryGetValue(eo, out var copy) ? copy : value;

    public List<T>? MapList<T>(List<T>? list)
    {
        if (list is null)
        {
            return null;
        }
        var copy = new List<T>(list.Count);
        foreach (var item in list)
        {
            copy.Add(ValueMapper<T>.Map(item, this));
        }
        return copy;
    }

    public T[]? MapArray<T>(T[]? array)
    {
        if (array is null)
        {
            return null;
        }
        var copy = new T[array.Length];
        for (int i = 0; i < array.Length; i++)
        {
            copy[i] = ValueMapper<T>.Map(array[i], this);
        }
        return copy;
    }

    public T? CloneRecord<T>(T? record) where T : class
    {
        if (record is null)
        {
            return null;
        }
        if (record.GetType() != typeof(T))
        {
            return (T)FieldCopier.CloneRecordOfRuntimeType(record, this);
        }
        return (T)FieldCopier.For(typeof(T)).CloneRecord(record, this);
    }
}
