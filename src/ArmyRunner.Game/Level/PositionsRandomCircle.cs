using System.Numerics;

/// <summary>
/// A random direction on the ground at a distance that grows with the slot and wraps: base
/// distance minMaxDistance.x plus (distanceGain × i) modulo minMaxDistance.y. Every read draws a
/// new angle from the engine's global generator, so matches see it only through a filled cache.
/// </summary>
public sealed class PositionsRandomCircle : PositionsDef
{
    private const float TwoPi = 6.2831855f;

    public Vector2 minMaxDistance;
    public float distanceGain = 0.1f;

    public override Vector3 GetLocalPositionIndex(int index)
    {
        float angle = TwoPi * Runtime.Random.Value;
        // A wrap length of 0 wraps everything back to the base distance (no NaN).
        float wrapped = minMaxDistance.Y == 0f ? 0f : (distanceGain * index) % minMaxDistance.Y;
        float d = minMaxDistance.X + wrapped;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * d;
    }

    public override int GetMaxCount() => -1;
}
