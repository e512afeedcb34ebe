using System.Numerics;

/// <summary>
/// Rows of xCount slots in the local x–y plane, each row one spacing below the previous one,
/// each filled from the centre outward, alternating sides. Unbounded.
/// </summary>
public sealed class PositionsLineBehind : PositionsDef
{
    public float spacing;
    public int xCount = 1;

    public override Vector3 GetLocalPositionIndex(int index)
    {
        int n = Math.Max(1, xCount);
        int r = index % n;
        int h = r / 2;
        int p = n % 2;
        float c = r % 2 == 1
            ? (n / 2) - (1f - (0.5f * p) + h)
            : (h + (0.5f * n)) % n;
        float col = c - (0.5f * n) + (0.5f * (1 - p));
        return new Vector3(spacing * col, spacing * (-index / n), 0f);
    }

    public override int GetMaxCount() => -1;
}
