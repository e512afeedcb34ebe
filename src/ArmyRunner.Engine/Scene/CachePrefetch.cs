using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace ArmyRunner.Engine;

/// <summary>
/// Asks the processor to start loading an object's first bytes into its cache, for walks over
/// thousands of objects that each cost a memory round trip (per-frame callbacks, the bodies
/// before and after each physics step): asked a few objects ahead, the load overlaps the work
/// on the current one. Only a hint: it never faults, and an object the collector has moved
/// since merely makes it useless. Does nothing where the processor has no such hint.
/// </summary>
internal static class CachePrefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? obj)
    {
        if (Sse.IsSupported && obj is not null)
        {
            Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref obj));
        }
    }
}
