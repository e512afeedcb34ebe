using System.Numerics;

/// <summary>A spiral on the ground plane, turning a little less and reaching a little farther at each slot. Unbounded.</summary>
public sealed class PositionsSpiral : PositionsDef
{
    private const float TwoPi = 6.2831855f;

    public float minDistance = 1f;
    public float circleRatioPerIndex = 0.1f;
    public float circleRatioLostPerIndex = 0.01f;
    public float distancePerIndex = 0.5f;

    public override Vector3 GetLocalPositionIndex(int index)
    {
        float t = (circleRatioPerIndex * index) - (circleRatioPerIndex * index * circleRatioLostPerIndex);
        float angle = TwoPi * t;
        float d = (distancePerIndex * index) + minDistance;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * d;
    }

    public override int GetMaxCount() => -1;
}
