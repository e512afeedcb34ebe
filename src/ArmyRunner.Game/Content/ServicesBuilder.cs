using System.Numerics;
using ArmyRunner.Engine;
using Assets.ZorvModules;
using ZORV;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.ABTests;
using ZORV.ZorvVantle;
using ZORV.ZorvVantle.Ads;

/// <summary>
/// Builds the services block of the main scene: the facade <see cref="MetaVantle"/> and its
/// adapter, the ads controller, provider and capping rule, the cohort provider, analytics,
/// the rating page, the pause controller and the frames-per-second display. Everything sits
/// under one "Services" object so the rest of the scene can be rebuilt without touching it.
/// Registers the simulated advertising and analytics services on the engine unless its host
/// brought its own.
/// </summary>
public static class ServicesBuilder
{
    public static ServicesParts Build(SceneObject root, ServicesFile? file = null, AppController? app = null, CoreController? core = null)
    {
        var runtime = root.Scene?.Runtime ?? EngineRuntime.Current;
        file ??= ServicesContent.Load();
        runtime.Storage.Resources.Register(GameAssets.Assembly);
        if (runtime.GetSingleton<IAdsSdk>() is null)
        {
            SimulatedAdsSdk.Install(runtime, file.adsSimulator);
        }
        if (runtime.GetSingleton<IAnalyticsSdk>() is null)
        {
            NdjsonAnalyticsSdk.Install(runtime);
        }

        var obj = CharacterBuilder.Child(root, "Services");

        var cohortsObj = CharacterBuilder.Child(obj, "Cohorts");
        var cohorts = cohortsObj.AddComponent<ToolkitABCohortProvider>();
        cohorts.cohortsDef = file.cohorts;

        var adsObj = CharacterBuilder.Child(obj, "Ads");
        var frequencies = adsObj.AddComponent<ZorvAdsFrequenciesManager>();
        frequencies.zorvVantleDef = file.vantle;
        var provider = adsObj.AddComponent<ZorvKestroAdsProvider>();
        provider.zorvVantleDef = file.vantle;
        var ads = adsObj.AddComponent<ZorvAdsController>();
        ads.provider = provider;

        var adapterObj = CharacterBuilder.Child(obj, "ZorvVantle");
        var adapter = adapterObj.AddComponent<ZorvVantleAdapter>();
        adapter.cohortProvider = cohorts;
        adapter.zorvAdsController = ads;
        adapter.zorvAdsFrequenciesManager = frequencies;
        var meta = adapterObj.AddComponent<MetaVantle>();
        meta.source = adapter;

        var analyticsObj = CharacterBuilder.Child(obj, "Analytics");
        analyticsObj.AddComponent<ZorvTallymarkATTListener>();
        AnalyticsController? analytics = null;
        if (app != null)
        {
            analytics = analyticsObj.AddComponent<AnalyticsController>();
            analytics.app = app;
        }

        var appUtils = CharacterBuilder.Child(obj, "AppUtils");
        var rating = appUtils.AddComponent<RatingManager>();
        rating.conf = file.rating;
        PauseController? pause = null;
        if (core != null)
        {
            pause = appUtils.AddComponent<PauseController>();
            pause.autoResume = true;
            pause.resumingCountdown = 0;
            pause.pauseOnFocusLoss = true;
            var clock = appUtils.AddComponent<AppPauseClock>();
            clock.pauseController = pause;
            clock.core = core;
        }
        var fps = BuildFpsCounter(obj);

        return new ServicesParts(file, meta, adapter, ads, provider, frequencies, cohorts, analytics, rating, pause, fps);
    }

    /// <summary>A small canvas in the bottom-left corner with the frame rate; hidden until the debug panel shows it.</summary>
    private static FpsCounter BuildFpsCounter(SceneObject parent)
    {
        var canvasObj = CharacterBuilder.Child(parent, "FpsCanvas");
        canvasObj.AddComponent<Canvas>().SortingOrder = 800;
        var display = CharacterBuilder.Child(canvasObj, "Fps");
        var rt = display.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(0f, 0f);
        rt.Pivot = new Vector2(0f, 0f);
        rt.AnchoredPosition = new Vector2(8f, AdsPlaceholderOverlay.BannerHeight + 8f);
        rt.SizeDelta = new Vector2(64f, 28f);
        var back = display.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.55f);
        back.CornerRadius = 6f;
        back.RaycastTarget = false;
        var textObj = CharacterBuilder.Child(display, "Value");
        textObj.AddComponent<RectTransform>().Stretch();
        var label = textObj.AddComponent<Label>();
        label.FontSize = 18f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new Color(0.6f, 1f, 0.6f);
        var fps = display.AddComponent<FpsCounter>();
        fps.targetText = label;
        fps.startVisible = false;
        return fps;
    }
}
