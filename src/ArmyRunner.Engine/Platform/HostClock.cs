using System.Diagnostics;

namespace ArmyRunner.Engine;

/// <summary>
/// The machine's clocks, for the two jobs that are about the machine rather than the game: how long
/// engine work took (profiler figures for the developer overlay) and the date in the name of a file
/// set aside. Nothing the game does is timed by it; game time is <see cref="EngineRuntime.Clock"/>.
/// This is the one engine type allowed to read a real clock.
/// </summary>
public static class HostClock
{
    /// <summary>A high-resolution timestamp to pass to <see cref="MillisecondsSince"/>.</summary>
#pragma warning disable RS0030 // the profiler's own timer: the one place a real clock is read
    public static long Timestamp() => Stopwatch.GetTimestamp();

    /// <summary>Real milliseconds since <paramref name="timestamp"/> (from <see cref="Timestamp"/>).</summary>
    public static double MillisecondsSince(long timestamp) => Stopwatch.GetElapsedTime(timestamp).TotalMilliseconds;

    /// <summary>Real milliseconds from one timestamp to a later one.</summary>
    public static double MillisecondsBetween(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    /// <summary>The date and time now, in UTC, for stamping file names.</summary>
    public static DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
