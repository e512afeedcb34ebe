using System.Collections.Concurrent;
using System.Reflection;

namespace ArmyRunner.Engine;

/// <summary>Which callbacks a component type overrides, learned once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private static int count;

    private ComponentTypeInfo(Type type)
    {
        // Types share the 64 bits of an object's summary of its components: two that
        // share one only cost a look through the object's components.
        KindBit = 1UL << (Interlocked.Increment(ref count) & 63);
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.OnLateUpdate));
        HasPhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep));
        HasUpdatePrefetch = HasUpdate && Overrides(type, nameof(Component.OnPrefetchUpdate));
        ReceivesContacts = Overrides(type, nameof(Component.OnTriggerContact), typeof(SceneObject))
            || Overrides(type, nameof(Component.OnCollisionContact), typeof(SceneObject));
        // Only a type that marks its stage and has both halves of the update joins the pass.
        var marked = type.GetCustomAttribute<WorkerUpdateAttribute>(inherit: true);
        WorkerStage = marked is not null && HasUpdate && Overrides(type, nameof(Component.OnWorkerUpdate))
            ? (sbyte)marked.Stage
            : (sbyte)-1;
    }

    /// <summary>The type's bit in the summary of the kinds of component an object holds.</summary>
    public ulong KindBit { get; }

    /// <summary>The stage of the workers' update pass the type joins, or -1.</summary>
    public sbyte WorkerStage { get; }

    public bool HasUpdatePrefetch { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasPhysicsStep { get; }

    /// <summary>The type overrides a contact callback: the others' contacts are not handed to it.</summary>
    public bool ReceivesContacts { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method, params Type[] parameters)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return info is not null && info.DeclaringType != typeof(Component);
    }
}
