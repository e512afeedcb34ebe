using System.Numerics;
using ArmyRunner.Engine;

/// <summary>A group of templates placed on a section by a pattern (read from assets/sections.json).</summary>
[Serializable]
public sealed class GroupDescription
{
    /// <summary>Local position on the section: x across, y along the section.</summary>
    [ValidRange(-500, 500)]
    public Vector2 at;

    /// <summary>"grid" (spacing, xCount, zCount) or "scatter" (a Poisson disc of maxRadius, spacing apart).</summary>
    public string pattern = "grid";
    [ValidRange(0.2, 20)]
    public float spacing = 1.2f;
    [ValidRange(1, 100)]
    public int xCount = 3;
    [ValidRange(1, 100)]
    public int zCount = 2;
    [ValidRange(0, 50)]
    public float maxRadius = 3f;
    public List<PoolEntryDescription> pool = new();
}
