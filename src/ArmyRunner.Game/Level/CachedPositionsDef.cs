using System.Numerics;

/// <summary>
/// A cache over another pattern, saved with the object: slots already read come back unchanged,
/// later ones are read from the source in order. A cache filled while authoring freezes a random
/// or unbounded pattern into a fixed list (the slot count is the cache size).
/// </summary>
public sealed class CachedPositionsDef : PositionsDef
{
    public PositionsDef? sourcePositions;
    public List<Vector3> positions = new();

    public override Vector3 GetLocalPositionIndex(int index)
    {
        if (index < positions.Count)
        {
            return positions[index];
        }
        if (sourcePositions == null)
        {
            return Vector3.Zero;
        }
        for (int k = positions.Count; k <= index; k++)
        {
            positions.Add(sourcePositions.GetLocalPositionIndex(k));
        }
        return positions[index];
    }

    public override int GetMaxCount() => positions.Count;

    /// <summary>Drops the cached slots from <paramref name="startIndex"/> on; nothing when it is past the end.</summary>
    public void ResetCache(int startIndex)
    {
        startIndex = Math.Max(0, startIndex);
        if (startIndex <= positions.Count)
        {
            positions.RemoveRange(startIndex, positions.Count - startIndex);
        }
    }

    public void ResetAllCache() => ResetCache(0);
}
