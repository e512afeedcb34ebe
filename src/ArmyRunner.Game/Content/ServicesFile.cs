using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.ABTests;
using ZORV.ZorvVantle.Ads;

/// <summary>
/// The shape of assets/services.json: advertising and the capping rule, the A/B cohorts, the
/// simulated advertising service's behaviour and the store rating pages.
/// </summary>
public sealed class ServicesFile
{
    public ZorvVantleDef vantle = new() { name = "ZorvVantleDef" };
    public ABCohortsDef cohorts = new() { name = "ABCohortsDef" };
    public AdsSimulatorSettings adsSimulator = new();
    public RatingConf rating = new() { name = "RatingConf" };
}
