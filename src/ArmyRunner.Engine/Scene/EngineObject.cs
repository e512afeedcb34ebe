using System.Runtime.CompilerServices;

namespace ArmyRunner.Engine;

/// <summary>
/// Base of everything the scene hands out: scene objects and components. A destroyed object
/// compares equal to null from the moment it is destroyed, so game code can test handles with
/// <c>== null</c> and treat destroyed things as absent.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique, stable identifier of this object for the process.</summary>
    public int InstanceId { get; }

    /// <summary>True once the object was destroyed (it is removed at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    // The liveness tests run in every per-frame loop of a crowd: they are inlined, so a test
    // against null reads one field of the object and calls nothing.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
        {
            return aNull && bNull;
        }
        return ReferenceEquals(a, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    public override bool Equals(object? obj)
    {
        if (obj is EngineObject other)
        {
            return this == other;
        }
        return obj is null && IsDestroyed;
    }

    public override int GetHashCode() => InstanceId;
}
