using ArmyRunner.Engine;

/// <summary>The gameplay definition: leader, enemies, revive, currencies and the level rules.</summary>
public sealed class CoreDef : DefinitionAsset
{
    public bool showHumanHand;
    public PlayerDef player = new();
    public EnemySoldierDef enemies = new();
    [ValidRange(0, 600)]
    public float maxReviveDuration = 5f;
    public CoreCurrenciesDef currencies = new();
    public bool replaySameLevels = true;
    public List<LevelDef> levels = new();
    public Section? initialSection;
    public Section? finalSection;
    [ValidRange(0, 90)]
    public float maxSectionAngle;
    [ValidRange(0, 90)]
    public float maxSectionDeltaAngle;
    public List<Section> sections = new();

    /// <summary>
    /// The rule for a level index: the last rule whose start is at or below the index (rules
    /// start where the previous ones' counts end), the first rule for negative indices.
    /// Null (with an error logged) when there is no rule at all.
    /// </summary>
    public LevelDef? GetLevel(long index)
    {
        if (levels.Count == 0)
        {
            Log.Error("CoreDef has no level rules (levels is empty): no level can be built");
            return null;
        }
        LevelDef result = levels[0];
        long start = 0;
        foreach (var level in levels)
        {
            if (start > index)
            {
                break;
            }
            result = level;
            start += level.levelCount;
        }
        return result;
    }
}
