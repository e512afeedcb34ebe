using System.Numerics;

/// <summary>A grid centred on the local origin, filled column by column along z.</summary>
public sealed class PositionsGrid : PositionsDef
{
    public float spacing;
    public int xCount = 1;
    public int zCount = 1;

    public override Vector3 GetLocalPositionIndex(int index)
    {
        if (zCount <= 0)
        {
            return Vector3.Zero;
        }
        int c = index / zCount;
        int r = index - (c * zCount);
        return new Vector3(spacing * (c - (0.5f * xCount) + 0.5f), 0f, spacing * (r - (0.5f * zCount) + 0.5f));
    }

    /// <summary>xCount × zCount; a negative count is an empty grid (two negatives do not make slots).</summary>
    public override int GetMaxCount() => Math.Max(0, xCount) * Math.Max(0, zCount);
}
