using System.Reflection;
using ArmyRunner.Engine;

/// <summary>
/// The public fields of a definition type with the documented range each one carries, learned
/// once per type for the definition loader's range checks (a file with hundreds of entries reads
/// each type's attributes once, not once an entry). Lives as long as the process.
/// </summary>
public sealed class RangeFields
{
    private static readonly Dictionary<Type, RangeFields[]> Learned = new();

    private RangeFields(FieldInfo field)
    {
        Field = field;
        Range = field.GetCustomAttribute<ValidRangeAttribute>();
        IsRecord = field.FieldType.IsClass && field.FieldType != typeof(string);
    }

    public FieldInfo Field { get; }

    /// <summary>The field's documented range; null when it has none.</summary>
    public ValidRangeAttribute? Range { get; }

    /// <summary>Whether the field holds an object whose own fields are checked in turn.</summary>
    public bool IsRecord { get; }

    public static RangeFields[] Of(Type type)
    {
        lock (Learned)
        {
            if (!Learned.TryGetValue(type, out var fields))
            {
                var infos = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
                fields = new RangeFields[infos.Length];
                for (int i = 0; i < infos.Length; i++)
                {
                    fields[i] = new RangeFields(infos[i]);
                }
                Learned.Add(type, fields);
            }
            return fields;
        }
    }
}
