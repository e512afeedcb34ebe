/*
 * Holds a pair of float bounds from which a particle start value is drawn, where a plain float
 * converts to a range with both bounds equal.
 */
namespace ArmyRunner.Engine;

/// <summary>A start value of a particle: a constant, or uniformly random between two bounds.</summary>
public struct ParticleRange : IEquatable<ParticleRange>
{
    public float min;
    public float max;

    public ParticleRange(float value)
    {
        min = value;
        max = value;
    }

    public ParticleRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>
    /// Equal bounds return the constant without calling the random source, so constant settings do
    /// not advance its sequence.
    /// </summary>
    public readonly float Evaluate(EngineRandom random) => min == max ? min : random.Range(min, max);

    public static implicit operator ParticleRange(float value) => new(value);

    /// <summary>
    /// Uses float.Equals, under which NaN equals NaN, unlike the == in Evaluate.
    /// </summary>
    public readonly bool Equals(ParticleRange other) => min.Equals(other.min) && max.Equals(other.max);

    public override readonly bool Equals(object? obj) => obj is ParticleRange r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(min, max);

    public static bool operator ==(ParticleRange a, ParticleRange b) => a.Equals(b);

    public static bool operator !=(ParticleRange a, ParticleRange b) => !a.Equals(b);
}
