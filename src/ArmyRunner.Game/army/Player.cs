/*
 * Steps an index through a list of sections and keeps the end point of the current one as the
 * walking target. Setup or ReviveSetup must hand over the list first; StartPlay then moves the
 * index from -1 to 0 through NextTarget.
 */
using System.Numerics;
using ArmyRunner.Engine;

/// <summary>The leader of the army: walks from section end to section end; touches place soldiers.</summary>
public sealed class Player : CoreBehaviour, IInputsListener
{
    public WinHandler? winHandler;
    public Character? character;
    public ArmyStock? stock;
    public int currentSectionIdx = -1;
    private List<Section> level = new();
    private Vector3 currentTarget;

    public void Setup(List<Section> level)
    {
        this.level = level;
        currentSectionIdx = -1;
    }

    public void ReviveSetup(List<Section> level, int deathSection)
    {
        this.level = level;
        currentSectionIdx = deathSection;
        if (deathSection >= 0 && deathSection < level.Count)
        {
            currentTarget = level[deathSection].EndPos;
        }
        else
        {
            currentSectionIdx = -1;
        }
    }

    public void NextTarget()
    {
        // The index moves before the range check. With 3 sections the calls give 0, 1, 2 and then
        // -1, while currentTarget keeps the last end point.
        currentSectionIdx++;
        if (currentSectionIdx >= 0 && currentSectionIdx < level.Count)
        {
            currentTarget = level[currentSectionIdx].EndPos;
        }
        else
        {
            currentSectionIdx = -1;
        }
    }

    public void StartPlay() => NextTarget();

    public void InputDown(Vector3 screenPosition) { }

    public void InputMove(Vector3 screenPosition) { }

    public void InputUp() { }

    public void InputCancel() { }
}
