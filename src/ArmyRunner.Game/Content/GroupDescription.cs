using System.Numerics;

/// <summary>A group of templates placed on a section by a pattern (read from assets/sections.json).</summary>
[Serializable]
public sealed class GroupDescription
{
    /// <summary>Local position on the section: x across, y along the section.</summary>
    public Vector2 at;

    /// <summary>"grid" (spacing, xCount, zCount) or "scatter" (a Poisson disc of maxRadius, spacing apart).</summary>
    public string pattern = "grid";
    public float spacing = 1.2f;
    public int xCount = 3;
    public int zCount = 2;
    public float maxRadius = 3f;
    public List<PoolEntryDescription> pool = new();
}
