using System.Numerics;

/// <summary>Another pattern's slots, each moved by a random offset inside an ellipsoid (engine's global generator). Unbounded.</summary>
public sealed class RandomizedPositions : PositionsDef
{
    public PositionsDef? source;
    public Vector3 maxRandomOffset;

    public override Vector3 GetLocalPositionIndex(int index)
    {
        var offset = Runtime.Random.InsideUnitSphere * maxRandomOffset;
        return source != null ? offset + source.GetLocalPositionIndex(index) : offset;
    }

    public override int GetMaxCount() => -1;
}
