using System.Collections.Concurrent;
using System.Reflection;

namespace ArmyRunner.Engine;

/// <summary>How the JSON serialiser writes and reads a value of one type.</summary>
internal enum JsonFieldKind
{
    Skip,
    Bool,
    Integer,
    Real,
    Char,
    String,
    Enum,
    Array,
    List,
    Record,

    /// <summary>A scene object or component: wiring, never written; read by name only through a resolver.</summary>
    Reference,
}

/// <summary>One serialised field of a record.</summary>
internal sealed class RecordMember
{
    public RecordMember(FieldInfo field, JsonFieldKind kind)
    {
        Field = field;
        Name = field.Name;
        Kind = kind;
        EncodedName = JsonRecordSerializer.EncodeString(field.Name);
        Range = (ValidRangeAttribute?)Attribute.GetCustomAttribute(field, typeof(ValidRangeAttribute));
        IsWiring = RecordContract.HoldsReferences(field.FieldType);
    }

    public FieldInfo Field { get; }

    public string Name { get; }

    /// <summary>The name as a quoted JSON string, ready to write.</summary>
    public string EncodedName { get; }

    public JsonFieldKind Kind { get; }

    public Type Type => Field.FieldType;

    /// <summary>The documented range of the number (or of each vector component), when the field declares one.</summary>
    public ValidRangeAttribute? Range { get; }

    /// <summary>A reference (or a sequence of references) to scene objects: never written, read only by name through a resolver.</summary>
    public bool IsWiring { get; }
}

/// <summary>
/// The serialised fields of a record type, learned once per type: fields of base classes first,
/// each class's fields in declaration order.
/// </summary>
internal sealed class RecordContract
{
    private static readonly ConcurrentDictionary<Type, RecordContract> Cache = new();
    // Kinds are held boxed: a table over reference types runs the framework's precompiled code,
    // where one over this enum would be compiled at start-up.
    private static readonly ConcurrentDictionary<Type, object> Kinds = new();

    private readonly Dictionary<string, RecordMember> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RecordMember> byNameIgnoringCase = new(StringComparer.OrdinalIgnoreCase);
    private readonly ConstructorInfo? constructor;

    private RecordContract(Type type)
    {
        Type = type;
        constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        var members = new List<RecordMember>();
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Add(t);
        }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            if (IsFrameworkType(chain[i]))
            {
                // A framework base (a dictionary, say) keeps its own storage out of the file.
                continue;
            }
            var fields = chain[i].GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in fields)
            {
                if (!IsSerialised(field))
                {
                    continue;
                }
                var kind = KindOf(field.FieldType);
                if (kind == JsonFieldKind.Skip)
                {
                    continue;
                }
                var member = new RecordMember(field, kind);
                members.Add(member);
                byName[member.Name] = member;
                byNameIgnoringCase.TryAdd(member.Name, member);
            }
        }
        Members = members;
        HasHooks = typeof(ISerializationHooks).IsAssignableFrom(type);
    }

    public Type Type { get; }

    public IReadOnlyList<RecordMember> Members { get; }

    public bool HasHooks { get; }

    public static RecordContract For(Type type) => Cache.GetOrAdd(type, static t => new RecordContract(t));

    /// <summary>A new record with the values its parameterless constructor gives.</summary>
    public object Create()
    {
        if (Type.IsValueType)
        {
            return Activator.CreateInstance(Type)!;
        }
        if (constructor is null || Type.IsAbstract)
        {
            throw new InvalidOperationException($"{Type.FullName} needs a parameterless constructor to be read from JSON.");
        }
        // The runtime's activator, not the constructor's Invoke: no reflection stub to compile per record type.
        return Activator.CreateInstance(Type, nonPublic: true)!;
    }

    /// <summary>The field of that name: exact match first, then ignoring case (hand-written files say "x" for X).</summary>
    public RecordMember? Find(string name) => Find(name, out _);

    /// <summary>Like <see cref="Find(string)"/>; <paramref name="exact"/> says whether the case matched too.</summary>
    public RecordMember? Find(string name, out bool exact)
    {
        if (byName.TryGetValue(name, out var member))
        {
            exact = true;
            return member;
        }
        exact = false;
        return byNameIgnoringCase.TryGetValue(name, out member) ? member : null;
    }

    /// <summary>
    /// Public fields and fields marked <see cref="AuthoredAttribute"/>; never read-only or constant
    /// fields, nor those marked <see cref="NonSerializedAttribute"/> or <see cref="RuntimeStateAttribute"/>.
    /// </summary>
    private static bool IsSerialised(FieldInfo field)
    {
        if (field.IsInitOnly || field.IsLiteral || field.IsStatic)
        {
            return false;
        }
        if (field.IsDefined(typeof(NonSerializedAttribute), false) || field.IsDefined(typeof(RuntimeStateAttribute), false))
        {
            return false;
        }
        return field.IsPublic || field.IsDefined(typeof(AuthoredAttribute), false);
    }

    public static JsonFieldKind KindOf(Type type) => (JsonFieldKind)Kinds.GetOrAdd(type, static t => Classify(t));

    /// <summary>
    /// Whether a whole text can be read into or written from this type: a record, or a definition
    /// asset (a field referencing an asset is wiring, but the asset itself is data).
    /// </summary>
    public static bool IsTopLevelRecord(Type type)
        => KindOf(type) == JsonFieldKind.Record
            || (typeof(DefinitionAsset).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters);

    private static JsonFieldKind Classify(Type type)
    {
        if (type.IsEnum)
        {
            return JsonFieldKind.Enum;
        }
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                return JsonFieldKind.Bool;
            case TypeCode.SByte:
            case TypeCode.Byte:
            case TypeCode.Int16:
            case TypeCode.UInt16:
            case TypeCode.Int32:
            case TypeCode.UInt32:
            case TypeCode.Int64:
            case TypeCode.UInt64:
                return JsonFieldKind.Integer;
            case TypeCode.Single:
            case TypeCode.Double:
            case TypeCode.Decimal:
                return JsonFieldKind.Real;
            case TypeCode.Char:
                return JsonFieldKind.Char;
            case TypeCode.String:
                return JsonFieldKind.String;
        }
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 && KindOf(type.GetElementType()!) != JsonFieldKind.Skip
                ? JsonFieldKind.Array
                : JsonFieldKind.Skip;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return KindOf(type.GetGenericArguments()[0]) != JsonFieldKind.Skip ? JsonFieldKind.List : JsonFieldKind.Skip;
        }
        if (typeof(EngineObject).IsAssignableFrom(type) && !type.ContainsGenericParameters)
        {
            return JsonFieldKind.Reference;
        }
        // Shared assets, events and callbacks are wiring, not data.
        if (type.IsPointer || type.IsByRef || type.IsInterface || type.IsAbstract || type == typeof(object)
            || type.IsGenericTypeDefinition || type.ContainsGenericParameters
            || typeof(Delegate).IsAssignableFrom(type)
            || typeof(DefinitionAsset).IsAssignableFrom(type)
            || IsSceneEvent(type)
            || IsFrameworkType(type))
        {
            return JsonFieldKind.Skip;
        }
        return JsonFieldKind.Record;
    }

    /// <summary>Whether values of the type are references to scene objects, or sequences of them.</summary>
    public static bool HoldsReferences(Type type)
    {
        var kind = KindOf(type);
        return kind switch
        {
            JsonFieldKind.Reference => true,
            JsonFieldKind.Array => HoldsReferences(type.GetElementType()!),
            JsonFieldKind.List => HoldsReferences(type.GetGenericArguments()[0]),
            _ => false,
        };
    }

    /// <summary>Framework types are not records, except the vector and rotation structs.</summary>
    private static bool IsFrameworkType(Type type)
    {
        var ns = type.Namespace;
        return ns is not null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)) && ns != "System.Numerics";
    }

    private static bool IsSceneEvent(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t == typeof(SceneEvent))
            {
                return true;
            }
            if (t.IsGenericType)
            {
                var def = t.GetGenericTypeDefinition();
                if (def == typeof(SceneEvent<>) || def == typeof(SceneEvent<,>) || def == typeof(SceneEvent<,,>))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
