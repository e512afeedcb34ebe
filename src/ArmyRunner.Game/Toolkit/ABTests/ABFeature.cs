namespace ZORV.KestroToolkit.ABTests;

/// <summary>A switchable feature: on or off by default, changed for some cohorts (the last matching entry decides).</summary>
[Serializable]
public sealed class ABFeature
{
    public string id = "";
    public bool defaultOn;
    public List<ABCohortDef> modifierCohort = new();
}
