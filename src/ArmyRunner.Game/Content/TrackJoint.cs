using System.Numerics;
using ArmyRunner.Engine;

/// <summary>
/// The round plate where a section meets the one before it: it fills the wedge a turn opens on
/// the outer side. Sized on its first frame to the narrower of the two tracks, so it never
/// bulges past the edge of a narrower neighbour. Lives on each section copy's "Joint" object.
/// </summary>
public sealed class TrackJoint : Component
{
    /// <summary>The width of this section's track (the plate's diameter when the previous one is as wide).</summary>
    public float width;

    protected override void OnStart()
    {
        float diameter = width;
        var section = Transform.Parent;
        var level = section != null ? section.Parent : null;
        if (section != null && level != null)
        {
            var siblings = level.Children;
            for (int i = 1; i < siblings.Count; i++)
            {
                if (siblings[i] != section)
                {
                    continue;
                }
                var previous = siblings[i - 1].SceneObject.GetComponentInChildren<TrackJoint>(true);
                if (previous != null)
                {
                    diameter = MathF.Min(diameter, previous.width);
                }
                break;
            }
        }
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(diameter, s.Y, diameter);
    }
}
