using System.Runtime.CompilerServices;

namespace ZORV.KestroToolkit.Inventory;

/// <summary>
/// An inventory key: a category and a string id. Keys compare by value, so a key read back from
/// the file finds the entry of the game's static key with the same category and id.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1715", Justification = "The toolkit's own type parameter name")]
public class TUTypeStrId<EnumType> : IEquatable<TUTypeStrId<EnumType>>
    where EnumType : struct, Enum
{
    public EnumType type;
    public string id;

    public TUTypeStrId(EnumType type, string id)
    {
        this.type = type;
        this.id = id;
    }

    /// <summary>For the JSON serialiser: the first category and an empty id.</summary>
    protected TUTypeStrId()
        : this(default, "")
    {
    }

    /// <summary>Same category and the same id (ordinal; an absent id equals only an absent id).</summary>
    public bool Equals(TUTypeStrId<EnumType>? obj)
        => obj is not null
            && EqualityComparer<EnumType>.Default.Equals(type, obj.type)
            && string.Equals(id, obj.id, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is TUTypeStrId<EnumType> other && Equals(other);

    /// <summary>category × −1521134295 + hash(id) + 1606989095, wrapping around.</summary>
    public override int GetHashCode()
    {
        unchecked
        {
            int category = CategoryValue(type);
            int idHash = id is null ? 0 : id.GetHashCode(StringComparison.Ordinal);
            return (category * -1521134295) + idHash + 1606989095;
        }
    }

    public static bool operator ==(TUTypeStrId<EnumType>? a, TUTypeStrId<EnumType>? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }
        if (a is null || b is null)
        {
            return false;
        }
        return a.Equals(b);
    }

    public static bool operator !=(TUTypeStrId<EnumType>? a, TUTypeStrId<EnumType>? b) => !(a == b);

    public override string ToString() => $"{type}:{id}";

    private static int CategoryValue(EnumType value)
        => Unsafe.SizeOf<EnumType>() == sizeof(int)
            ? Unsafe.As<EnumType, int>(ref value)
            : EqualityComparer<EnumType>.Default.GetHashCode(value);
}
