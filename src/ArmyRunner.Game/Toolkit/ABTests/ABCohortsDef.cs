using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.ABTests;

/// <summary>The A/B test cohorts and the chance of each, shared by the cohort provider for the run.</summary>
public sealed class ABCohortsDef : DefinitionAsset
{
    /// <summary>Probability of each cohort, as a fraction of 1.</summary>
    public float cohortPercentageChance;

    /// <summary>The test cohorts' names in draw order ("Control" always comes first, before them).</summary>
    public List<string> cohorts = new();
}
