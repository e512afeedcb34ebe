using System.Numerics;
using ArmyRunner.Engine;

/// <summary>
/// A group of templates placed on a section by a named placement pattern (read from
/// assets/sections.json). Each pattern reads the fields it needs and ignores the others:
/// <list type="bullet">
/// <item>"grid": spacing, xCount, zCount.</item>
/// <item>"scatter" (or "poisson"): a Poisson disc of maxRadius, points spacing apart.</item>
/// <item>"lineBehind": count slots in rows of xCount, spacing apart, each row farther along the section.</item>
/// <item>"pyramidStairs": a wedge of stairs, maxZBack steps deep (xSpacing, ySpacing, zSpacing).</item>
/// <item>"spiral": count slots (minDistance, circleRatioPerIndex, circleRatioLostPerIndex, distancePerIndex).</item>
/// <item>"randomCircle": count slots on rings (minMaxDistance: base distance, wrap length; distanceGain).</item>
/// <item>"randomized": the grid's slots, each moved inside maxRandomOffset.</item>
/// <item>"forceCount": exactly count slots of the scatter, nearest the centre first.</item>
/// <item>"cached": the given positions, as they stand.</item>
/// </list>
/// Patterns that are unbounded or random reach the match through a cache filled here, so a
/// section places the same slots in every run.
/// </summary>
[Serializable]
public sealed class GroupDescription
{
    /// <summary>Local position on the section: x across, y along the section.</summary>
    [ValidRange(-500, 500)]
    public Vector2 at;

    public string pattern = "grid";
    [ValidRange(0.2, 20)]
    public float spacing = 1.2f;
    [ValidRange(1, 100)]
    public int xCount = 3;
    [ValidRange(1, 100)]
    public int zCount = 2;
    [ValidRange(0, 50)]
    public float maxRadius = 3f;

    /// <summary>How many slots an unbounded pattern or a forced count fills.</summary>
    [ValidRange(0, 200)]
    public int count;

    [ValidRange(0.1, 20)]
    public float minDistance = 1f;
    [ValidRange(0, 10)]
    public float circleRatioPerIndex = 0.1f;
    [ValidRange(0, 1)]
    public float circleRatioLostPerIndex = 0.01f;
    [ValidRange(0, 20)]
    public float distancePerIndex = 0.5f;
    [ValidRange(0, 100)]
    public Vector2 minMaxDistance = new(1f, 3f);
    [ValidRange(0, 10)]
    public float distanceGain = 0.1f;
    [ValidRange(0, 100)]
    public int maxZBack = 3;
    [ValidRange(0, 20)]
    public float xSpacing = 1.2f;
    [ValidRange(0, 20)]
    public float ySpacing = 1f;
    [ValidRange(0, 20)]
    public float zSpacing = 1.2f;
    [ValidRange(0, 20)]
    public Vector3 maxRandomOffset = new(0.3f, 0f, 0.3f);
    [ValidRange(-500, 500)]
    public List<Vector3> positions = new();
    public List<PoolEntryDescription> pool = new();
}
