namespace ZORV.KestroToolkit.ABTests;

/// <summary>A feature's state for the players of one cohort.</summary>
[Serializable]
public sealed class ABCohortDef
{
    public string cohort = "";
    public bool onModifier = true;
}
