using ArmyRunner.Engine;
using ZORV;
using ZORV.KestroToolkit.ABTests;
using ZORV.ZorvVantle;
using ZORV.ZorvVantle.Ads;

/// <summary>
/// Builds the services block of the main scene: the facade <see cref="MetaVantle"/> and its
/// adapter, the ads controller and capping rule, the cohort provider. Everything sits under one
/// "Services" object so the rest of the scene can be rebuilt without touching it.
/// </summary>
public static class ServicesBuilder
{
    public static ServicesParts Build(SceneObject root, ServicesFile? file = null)
    {
        file ??= ServicesContent.Load();
        var obj = CharacterBuilder.Child(root, "Services");

        var cohortsObj = CharacterBuilder.Child(obj, "Cohorts");
        var cohorts = cohortsObj.AddComponent<ToolkitABCohortProvider>();
        cohorts.cohortsDef = file.cohorts;

        var adsObj = CharacterBuilder.Child(obj, "Ads");
        var frequencies = adsObj.AddComponent<ZorvAdsFrequenciesManager>();
        frequencies.zorvVantleDef = file.vantle;
        var ads = adsObj.AddComponent<ZorvAdsController>();

        var adapterObj = CharacterBuilder.Child(obj, "ZorvVantle");
        var adapter = adapterObj.AddComponent<ZorvVantleAdapter>();
        adapter.cohortProvider = cohorts;
        adapter.zorvAdsController = ads;
        adapter.zorvAdsFrequenciesManager = frequencies;
        var meta = adapterObj.AddComponent<MetaVantle>();
        meta.source = adapter;

        return new ServicesParts(file, meta, adapter, ads, frequencies, cohorts);
    }
}
