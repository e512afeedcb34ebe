using System.Numerics;
using ArmyRunner.Engine;

/// <summary>Root of a track section: its difficulty class and its length along its forward axis.</summary>
public class Section : Component
{
    public int difficulty;
    public float lenght;

    /// <summary>Where the next section starts: the section's position plus forward times its length.</summary>
    public Vector3 EndPos => Transform.Position + (Transform.Forward * lenght);

    public void Setup(CoreDef def)
    {
        _ = def;
    }
}
