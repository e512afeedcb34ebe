/// <summary>
/// Whatever can restart the match on a single section for a level designer (the app shell).
/// Sections find it in the open scene, so the level code never names the app shell.
/// </summary>
public interface ISectionTestHost
{
    /// <summary>Restarts the match at the next frame on the initial section, <paramref name="section"/> and the final one.</summary>
    void PlaySection(Section section);
}
