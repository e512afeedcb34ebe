using ZORV.KestroToolkit.ABTests;
using ZORV.ZorvVantle.Ads;

/// <summary>The shape of assets/services.json: advertising, the capping rule and the A/B cohorts.</summary>
public sealed class ServicesFile
{
    public ZorvVantleDef vantle = new() { name = "ZorvVantleDef" };
    public ABCohortsDef cohorts = new() { name = "ABCohortsDef" };
}
