using System.Buffers.Binary;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>
/// The seeded generator of level building: a <see cref="Random"/> whose whole state is 16 bytes
/// (a SplitMix64 counter and the number of draws made), so it can be saved and restored exactly.
/// System.Random keeps its state private, hence this type; every public draw of the base class is
/// overridden, so the base's own sequence is never used. Each call of a draw method is one draw (one
/// step of the counter) whatever its arguments, except NextBytes: one per started group of eight
/// bytes. The same seed gives the same sequence on every platform and run-time version.
/// </summary>
public sealed class SeededRandom : Random
{
    /// <summary>Bytes of a saved state: the SplitMix64 counter, then the draw count (little endian).</summary>
    public const int StateSize = 16;

    private const ulong Gamma = 0x9E3779B97F4A7C15UL;
    private static readonly EngineRandom SeedsWithoutEngine = new();

    private ulong state;

    /// <summary>A generator whose sequence is fixed by <paramref name="seed"/>.</summary>
    public SeededRandom(int seed)
        : base(0)
    {
        Seed = seed;
        state = Mix((ulong)(uint)seed ^ 0x5DEECE66DUL);
    }

    /// <summary>
    /// A generator seeded by a draw of the running engine's global generator, so a run whose host
    /// seeded the engine (--seed) makes the same generators; two made in a row differ.
    /// </summary>
    public SeededRandom()
        : this(DrawSeed())
    {
    }

    private SeededRandom(ulong state, long drawCount, int seed)
        : base(0)
    {
        this.state = state;
        DrawCount = drawCount;
        Seed = seed;
    }

    /// <summary>The seed this generator started with; 0 for a restored one (a saved state holds no seed).</summary>
    public int Seed { get; }

    /// <summary>How many draws were made since the seed; the debug overlay and the tests read it.</summary>
    public long DrawCount { get; private set; }

    /// <summary>The complete state, <see cref="StateSize"/> bytes.</summary>
    public byte[] SaveState()
    {
        var bytes = new byte[StateSize];
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(0, 8), state);
        BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(8, 8), DrawCount);
        return bytes;
    }

    /// <summary>A generator that continues exactly where the one that saved <paramref name="bytes"/> was.</summary>
    public static SeededRandom FromState(byte[]? bytes)
    {
        if (bytes is null || bytes.Length != StateSize)
        {
            throw new ArgumentException($"A saved generator state is {StateSize} bytes, got {bytes?.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "null"}.", nameof(bytes));
        }
        ulong s = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(0, 8));
        long count = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(8, 8));
        return new SeededRandom(s, count, 0);
    }

    /// <summary>Integer in [0, 2147483647).</summary>
    public override int Next() => (int)((NextUInt32() * (ulong)int.MaxValue) >> 32);

    /// <summary>Integer in [0, maxValue); 0 when <paramref name="maxValue"/> is 0.</summary>
    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)((NextUInt32() * (ulong)maxValue) >> 32);
    }

    /// <summary>Integer in [minValue, maxValue); minValue when both are equal (still one draw).</summary>
    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        ulong range = (ulong)((long)maxValue - minValue);
        return (int)(minValue + (long)((NextUInt32() * range) >> 32));
    }

    public override long NextInt64() => (long)Math.BigMul(NextUInt64(), (ulong)long.MaxValue, out _);

    public override long NextInt64(long maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (long)Math.BigMul(NextUInt64(), (ulong)maxValue, out _);
    }

    public override long NextInt64(long minValue, long maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        ulong range = (ulong)(maxValue - minValue);
        return minValue + (long)Math.BigMul(NextUInt64(), range, out _);
    }

    /// <summary>Double in [0, 1).</summary>
    public override double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    public override float NextSingle() => (NextUInt64() >> 40) * (1f / (1 << 24));

    public override void NextBytes(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        NextBytes(buffer.AsSpan());
    }

    /// <summary>Fills the buffer; one draw per started group of eight bytes.</summary>
    public override void NextBytes(Span<byte> buffer)
    {
        while (buffer.Length >= 8)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(buffer, NextUInt64());
            buffer = buffer[8..];
        }
        if (buffer.Length > 0)
        {
            ulong last = NextUInt64();
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] = (byte)(last >> (8 * i));
            }
        }
    }

    protected override double Sample() => NextDouble();

    private ulong NextUInt32() => NextUInt64() >> 32;

    private ulong NextUInt64()
    {
        DrawCount++;
        state += Gamma;
        return Mix(state);
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static int DrawSeed()
    {
        var engine = EngineRuntime.CurrentOrNull;
        if (engine != null)
        {
            return engine.Random.Range(0, int.MaxValue);
        }
        // No engine on this thread (a tool or a test building levels by hand): an unseeded draw.
        lock (SeedsWithoutEngine)
        {
            return SeedsWithoutEngine.Range(0, int.MaxValue);
        }
    }
}
