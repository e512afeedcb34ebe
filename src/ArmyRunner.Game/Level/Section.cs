using System.Numerics;
using ArmyRunner.Engine;

/// <summary>Root of a track section: its difficulty class and its length along its forward axis.</summary>
public class Section : Component
{
    public int difficulty;
    public float lenght;

    /// <summary>Where the next section starts: the section's position plus forward times its length.</summary>
    public Vector3 EndPos => Transform.Position + (Transform.Forward * lenght);

    /// <summary>A hook for sections that prepare themselves from the definition; plain sections do nothing.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A per-section hook the level generator calls on each section it places")]
    public void Setup(CoreDef def)
    {
        _ = def;
    }

    /// <summary>Plays this section: the next level is the initial section, this one and the final one.</summary>
    public void Test() => TestSection(this);

    /// <summary>
    /// A level designer's shortcut: with an app shell in the scene, the match is restarted at the
    /// shell's next frame on a level made of the initial section, <paramref name="section"/> and
    /// the final section. Without an app shell nothing happens.
    /// </summary>
    public static void TestSection(Section section)
    {
        EngineRuntime.CurrentOrNull?.Scene.FindObjectOfType<ISectionTestHost>()?.PlaySection(section);
    }
}
