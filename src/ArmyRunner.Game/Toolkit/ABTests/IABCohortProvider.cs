using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.ABTests;

/// <summary>A source of the player's A/B cohort and of the cohorts a test may put them in.</summary>
public abstract class IABCohortProvider : Component
{
    public abstract string GetPlayerCohort();

    public abstract List<string> GetAvailableCohorts();
}
