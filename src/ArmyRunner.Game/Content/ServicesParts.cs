using ZORV;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.ABTests;
using ZORV.ZorvVantle;
using ZORV.ZorvVantle.Ads;

/// <summary>The services objects of a built scene, for the hosts and the tests to reach.</summary>
public sealed record ServicesParts(
    ServicesFile Definitions,
    MetaVantle Meta,
    ZorvVantleAdapter Adapter,
    ZorvAdsController Ads,
    ZorvKestroAdsProvider Provider,
    ZorvAdsFrequenciesManager Frequencies,
    ToolkitABCohortProvider Cohorts,
    AnalyticsController? Analytics,
    RatingManager Rating,
    PauseController? Pause,
    FpsCounter Fps);
