using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace ArmyRunner.Engine;

/// <summary>
/// Copies the authored fields of one type from an original to a copy. What a field holds
/// decides how it is copied: values and strings as they are, scene objects and components
/// through the clone map, definition assets shared, lists, arrays and plain records copied,
/// events and delegates left to the copy's own constructor. Learned once per type: the first
/// copies of a type walk its learned fields by reflection (nothing to prepare, which keeps
/// start-up short: most types are copied a handful of times while the game builds its content),
/// and a type copied more often than <see cref="CompileAfter"/> times gets a compiled copy
/// (<see cref="CompileAfterAtStartUp"/> times until an engine has shown its first frame).
/// </summary>
internal sealed class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldCopier> Cache = new();

    /// <summary>Copies after which a type's copy is compiled, once an engine has shown its first frame.</summary>
    /// <remarks>
    /// A crowd's spawn copies the same few types by the thousand: a reflective copy boxes every
    /// value field and costs several times a compiled one, so they are compiled early.
    /// </remarks>
    public const int CompileAfter = 24;

    /// <summary>Copies after which a type's copy is compiled while the first frame is still being made.</summary>
    /// <remarks>
    /// Compiling costs about a millisecond a type, and building the content and the first level
    /// copies several hundred objects of a dozen types: compiled then, they would hold back the
    /// first frame by tens of milliseconds for copies a reflective walk makes fast enough.
    /// </remarks>
    public const int CompileAfterAtStartUp = 1024;

    // Process-wide: it only chooses when copies get faster, never what they copy.
    private static volatile int compileAfter = CompileAfterAtStartUp;

    /// <summary>Called by an engine at the end of its first frame: later copies compile after <see cref="CompileAfter"/>.</summary>
    internal static void FirstFrameShown() => compileAfter = CompileAfter;

    private readonly Type type;
    private readonly Type? creatable;
    private readonly FieldStep[] steps;
    private Action<object, object, CloneContext>? compiled;
    private int uses;

    private FieldCopier(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is not null && !type.IsAbstract)
        {
            // The runtime's activator calls the constructor directly from its first use: no
            // reflection stub or compiled expression to make for each type at start-up.
            creatable = type;
        }
        this.type = type;
        // Fields are gathered in a list of references and then laid out in an array: a list of
        // the step struct would be one more framework instantiation compiled at start-up.
        var fields = new List<FieldInfo>();
        foreach (var field in CopiedFields(type))
        {
            if (ValueMapper.KindOf(field.FieldType) != ValueKind.Skip)
            {
                fields.Add(field);
            }
        }
        steps = new FieldStep[fields.Count];
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i] = new FieldStep(fields[i], ValueMapper.KindOf(fields[i].FieldType));
        }
    }

    public static FieldCopier For(Type type) => Cache.GetOrAdd(type, t => new FieldCopier(t));

    public object Create(Type type)
        => creatable is null
            ? throw new InvalidOperationException($"{type.FullName} needs a parameterless constructor to be instantiated.")
            : Activator.CreateInstance(creatable, nonPublic: true)!;

    public void Copy(object source, object target, CloneContext context) => CopyFields(source, target, context);

    public object CloneRecord(object record, CloneContext context)
    {
        if (creatable is null)
        {
            return record;
        }
        // A record that mirrors unwritable state into fields (a dictionary) is copied through them.
        (record as ISerializationHooks)?.OnBeforeSerialize();
        var clone = Activator.CreateInstance(creatable, nonPublic: true)!;
        CopyFields(record, clone, context);
        (clone as ISerializationHooks)?.OnAfterDeserialize();
        return clone;
    }

    private void CopyFields(object source, object target, CloneContext context)
    {
        if (compiled is null && ++uses >= compileAfter)
        {
            compiled = BuildCopy(type).Compile();
        }
        if (compiled is not null)
        {
            compiled(source, target, context);
            return;
        }
        foreach (var step in steps)
        {
            var value = step.Field.GetValue(source);
            step.Field.SetValue(target, step.Kind == ValueKind.Plain ? value : MapBoxed(value, step.Field.FieldType, step.Kind, context));
        }
    }

    /// <summary>The copy of a value of <paramref name="type"/> read by reflection, mapped as the compiled copy maps it.</summary>
    private static object? MapBoxed(object? value, Type type, ValueKind kind, CloneContext context)
    {
        if (value is null)
        {
            return null;
        }
        switch (kind)
        {
            case ValueKind.EngineObject:
                return context.MapObject(value);
            case ValueKind.Record:
                return CloneRecordOfRuntimeType(value, context);
            case ValueKind.Array:
            {
                var array = (Array)value;
                var elementType = type.GetElementType()!;
                var elementKind = ValueMapper.KindOf(elementType);
                var copy = Array.CreateInstance(elementType, array.Length);
                if (elementKind == ValueKind.Plain || elementKind == ValueKind.Skip)
                {
                    Array.Copy(array, copy, array.Length);
                    return copy;
                }
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(MapBoxed(array.GetValue(i), elementType, elementKind, context), i);
                }
                return copy;
            }
            case ValueKind.List:
            {
                var list = (System.Collections.IList)value;
                var elementType = type.GetGenericArguments()[0];
                var elementKind = ValueMapper.KindOf(elementType);
                // The parameterless constructor and an indexed walk: a constructor with arguments
                // is called through a reflection stub compiled for each list type, and a foreach
                // through the list's boxed enumerator, both compiled while the first level builds.
                var copy = (System.Collections.IList)Activator.CreateInstance(type)!;
                int count = list.Count;
                for (int i = 0; i < count; i++)
                {
                    var item = list[i];
                    copy.Add(elementKind == ValueKind.Plain || elementKind == ValueKind.Skip ? item : MapBoxed(item, elementType, elementKind, context));
                }
                return copy;
            }
            default:
                return value;
        }
    }

    public static object CloneRecordOfRuntimeType(object record, CloneContext context)
        => For(record.GetType()).CloneRecord(record, context);

    private static Expression<Action<object, object, CloneContext>> BuildCopy(Type type)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(CloneContext), "ctx");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var field in CopiedFields(type))
        {
            var value = MapExpression(Expression.Field(s, field), field.FieldType, ctx);
            if (value is not null)
            {
                body.Add(Expression.Assign(Expression.Field(d, field), value));
            }
        }
        body.Add(Expression.Empty());
        var block = Expression.Block(new[] { s, d }, body);
        return Expression.Lambda<Action<object, object, CloneContext>>(block, src, dst, ctx);
    }

    internal static IEnumerable<FieldInfo> CopiedFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral)
                {
                    continue;
                }
                if (f.IsDefined(typeof(RuntimeStateAttribute)) || f.IsDefined(typeof(NonSerializedAttribute)))
                {
                    continue;
                }
                if (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute)))
                {
                    yield return f;
                }
            }
        }
    }

    /// <summary>The expression that copies a value of <paramref name="type"/>, or null to leave the copy's own value.</summary>
    internal static Expression? MapExpression(Expression value, Type type, ParameterExpression ctx)
    {
        switch (ValueMapper.KindOf(type))
        {
            case ValueKind.Plain:
                return value;
            case ValueKind.Skip:
                return null;
            case ValueKind.EngineObject:
                return Expression.Call(ctx, nameof(CloneContext.Map), new[] { type }, value);
            case ValueKind.List:
                return Expression.Call(ctx, nameof(CloneContext.MapList), type.GetGenericArguments(), value);
            case ValueKind.Array:
                return Expression.Call(ctx, nameof(CloneContext.MapArray), new[] { type.GetElementType()! }, value);
            case ValueKind.Record:
                return Expression.Call(ctx, nameof(CloneContext.CloneRecord), new[] { type }, value);
            default:
                return value;
        }
    }
}

/// <summary>One copied field of a type and how its value is copied.</summary>
internal readonly record struct FieldStep(FieldInfo Field, ValueKind Kind);

internal enum ValueKind
{
    Plain,
    Skip,
    EngineObject,
    List,
    Array,
    Record,
}

internal static class ValueMapper
{
    public static ValueKind KindOf(Type type)
    {
        if (type.IsValueType || type == typeof(string))
        {
            return ValueKind.Plain;
        }
        if (typeof(Delegate).IsAssignableFrom(type) || IsEvent(type))
        {
            return ValueKind.Skip;
        }
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return ValueKind.EngineObject;
        }
        if (typeof(DefinitionAsset).IsAssignableFrom(type))
        {
            return ValueKind.Plain;
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return ValueKind.Array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return ValueKind.List;
        }
        if (type.IsInterface && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            // An interface field may hold a component: map it like one (anything else stays shared).
            return ValueKind.EngineObject;
        }
        if (type.IsInterface || type.IsAbstract || type == typeof(object) || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
        {
            // Unknown shapes (dictionaries, generators, interfaces) stay shared; authored data uses records.
            return ValueKind.Plain;
        }
        return ValueKind.Record;
    }

    private static bool IsEvent(Type type)
    {
        if (type == typeof(SceneEvent))
        {
            return true;
        }
        for (var t = type; t is not null; t = t.BaseType)
        {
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

/// <summary>Copies one element of a list or array, by the element type's kind.</summary>
internal static class ValueMapper<T>
{
    private static readonly TieredDelegate<Func<T, CloneContext, T>> Tiered = new(Build());

    public static Func<T, CloneContext, T> Mapper => Tiered.Get();

    private static Expression<Func<T, CloneContext, T>> Build()
    {
        var value = Expression.Parameter(typeof(T), "v");
        var ctx = Expression.Parameter(typeof(CloneContext), "ctx");
        var mapped = FieldCopier.MapExpression(value, typeof(T), ctx) ?? value;
        return Expression.Lambda<Func<T, CloneContext, T>>(mapped, value, ctx);
    }
}
