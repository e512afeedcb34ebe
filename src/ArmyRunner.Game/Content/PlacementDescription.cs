using System.Numerics;
using ArmyRunner.Engine;

/// <summary>One template placed on a section as it is (a tower, an obstacle).</summary>
[Serializable]
public sealed class PlacementDescription
{
    public string template = "";

    /// <summary>Local position on the section: x across, y along the section.</summary>
    [ValidRange(-500, 500)]
    public Vector2 at;
}
