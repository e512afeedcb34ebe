/// <summary>The generation rule of a range of consecutive level indices.</summary>
[Serializable]
public sealed class LevelDef
{
    public int levelCount;
    public int sectionCount;
    public List<DifficultyPoolElem> randomDiffPool = new();
    public List<DifficultyPoolElem> randomDiffPoolAlt = new();
    public int lastSectionForcedDifficulty = -1;
    public List<Section> forcedSections = new();
}
