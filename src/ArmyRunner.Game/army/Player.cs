using ArmyRunner.Engine;

/// <summary>The leader of the army.</summary>
public sealed class Player : CoreBehaviour
{
    public int currentSectionIdx = -1;

    public void Setup(List<Section> level)
    {
        _ = level;
        currentSectionIdx = -1;
    }
}
