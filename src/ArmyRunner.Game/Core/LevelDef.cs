using ArmyRunner.Engine;

/// <summary>The generation rule of a range of consecutive level indices.</summary>
[Serializable]
public sealed class LevelDef
{
    [ValidRange(1, 1000000)]
    public int levelCount;
    [ValidRange(1, 100)]
    public int sectionCount;
    public List<DifficultyPoolElem> randomDiffPool = new();
    public List<DifficultyPoolElem> randomDiffPoolAlt = new();
    [ValidRange(-1, 100)]
    public int lastSectionForcedDifficulty = -1;
    public List<Section> forcedSections = new();
}
