using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// The engine's global random generator: unseeded by default, seeded by the host for reproducible
/// runs. Level building draws only its seed from it (a SeededRandom does the rest).
/// </summary>
public sealed class EngineRandom
{
    // Until the host seeds it, the global generator starts from the system's entropy: an unseeded
    // run plays different levels each time. This is the one unseeded generator in the engine.
#pragma warning disable RS0030
    private Random random = new();
#pragma warning restore RS0030

    public void Seed(int seed) => random = new Random(seed);

    /// <summary>
    /// Puts <paramref name="generator"/> in place of the current one and returns the one it
    /// replaced: authoring tools fill saved data from a fixed seed, then give the host's back.
    /// </summary>
    public Random Replace(Random generator)
    {
        var previous = random;
        random = generator;
        return previous;
    }

    /// <summary>Uniform in [0, 1] (both ends included).</summary>
    public float Value => (float)(random.Next(0, 16777217) / 16777216.0);

    /// <summary>Uniform float in [min, max] (both ends included).</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>Uniform integer in [min, max) (max excluded; min = max yields min).</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }
}
