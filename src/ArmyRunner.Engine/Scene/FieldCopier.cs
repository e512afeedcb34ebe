using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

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

    private ComponentTypeInfo? componentInfo;

    /// <summary>What a component of this type overrides (a spawn's copies learn it here, with their copier).</summary>
    internal ComponentTypeInfo ComponentInfo => componentInfo ??= ComponentTypeInfo.Of(type);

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
            compiled = BuildCopy(type, steps);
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
    internal static object? MapBoxed(object? value, Type type, ValueKind kind, CloneContext context)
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

    // The compiled copy is emitted straight as IL: one cast of each side, then per field a load,
    // the call that maps its kind, and a store. (Built through expression trees it cost the
    // expression compiler's own start-up, some fifteen milliseconds, on the first spawn.)
    private static Action<object, object, CloneContext> BuildCopy(Type type, FieldStep[] steps)
    {
        var method = new DynamicMethod("Copy" + type.Name, null, [typeof(object), typeof(object), typeof(CloneContext)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var s = il.DeclareLocal(type);
        var d = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, s);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, d);
        foreach (var step in steps)
        {
            var mapper = MapperFor(step.Field.FieldType, step.Kind);
            il.Emit(OpCodes.Ldloc, d);
            if (mapper is not null)
            {
                il.Emit(OpCodes.Ldarg_2);
            }
            il.Emit(OpCodes.Ldloc, s);
            il.Emit(OpCodes.Ldfld, step.Field);
            if (mapper is not null)
            {
                il.Emit(OpCodes.Callvirt, mapper);
            }
            il.Emit(OpCodes.Stfld, step.Field);
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object, CloneContext>>();
    }

    private static readonly MethodInfo MapMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.Map))!;
    private static readonly MethodInfo MapListMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.MapList))!;
    private static readonly MethodInfo MapArrayMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.MapArray))!;
    private static readonly MethodInfo CloneRecordMethod = typeof(CloneContext).GetMethod(nameof(CloneContext.CloneRecord))!;

    /// <summary>The clone context's method that copies a value of <paramref name="type"/>, or null when the value is copied as it is.</summary>
    private static MethodInfo? MapperFor(Type type, ValueKind kind) => kind switch
    {
        ValueKind.EngineObject => MapMethod.MakeGenericMethod(type),
        ValueKind.List => MapListMethod.MakeGenericMethod(type.GetGenericArguments()),
        ValueKind.Array => MapArrayMethod.MakeGenericMethod(type.GetElementType()!),
        ValueKind.Record => CloneRecordMethod.MakeGenericMethod(type),
        _ => null,
    };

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
    private static readonly ValueKind Kind = ValueMapper.KindOf(typeof(T));

    /// <summary>The copy of an element: values and shared things as they are, the rest mapped as a field of its kind is.</summary>
    public static T Map(T value, CloneContext context)
        => Kind is ValueKind.Plain or ValueKind.Skip ? value : (T)FieldCopier.MapBoxed(value, typeof(T), Kind, context)!;
}
