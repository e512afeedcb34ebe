namespace ArmyRunner.Engine;

/// <summary>How the advertising service says a shown advertisement ended.</summary>
public enum AdsShowResult
{
    Finished,
    Skipped,
    Failed,
}
