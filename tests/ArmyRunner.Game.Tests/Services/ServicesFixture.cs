using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Services;

/// <summary>
/// The real main scene on a headless host with its own data folder and a simulated advertising
/// service whose settings a test chooses (start from the game's own definitions file).
/// </summary>
internal sealed class ServicesFixture : IDisposable
{
    public ServicesFixture(Action<AdsSimulatorSettings>? adjust = null, Action<ServicesFile>? adjustDefinitions = null, bool withApp = true)
    {
        Folder = Path.Combine(Path.GetTempPath(), "armyrunner-services-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(1f / 60f, seed: 1);
        Host.Runtime.Storage.SetDataFolderOverride(Folder);
        var definitions = ServicesContent.Load();
        adjust?.Invoke(definitions.adsSimulator);
        adjustDefinitions?.Invoke(definitions);
        Sdk = SimulatedAdsSdk.Install(Host.Runtime, definitions.adsSimulator);
        Analytics = NdjsonAnalyticsSdk.Install(Host.Runtime);
        Definitions = definitions;
        Scene = GameScene.Build(Host.Runtime, withApp: withApp, services: definitions);
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public SimulatedAdsSdk Sdk { get; }

    public NdjsonAnalyticsSdk Analytics { get; }

    public ServicesFile Definitions { get; }

    public GameScene Scene { get; }

    public ServicesParts Services => Scene.Services;

    public EngineLog Log => Host.Log;

    /// <summary>Runs frames for this many seconds of the fixed step.</summary>
    public void Seconds(float seconds) => Host.Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Runs until the named placement can be shown (at most 5 s).</summary>
    public void UntilReady(string placement) => Assert.True(Host.RunUntil(() => Sdk.IsReady(placement), 300), placement + " never became ready");

    /// <summary>Presses a control of the advertisement overlay with a real touch (press, lift over it).</summary>
    public void Press(SceneObject? control)
    {
        Assert.True(control != null && control.ActiveInHierarchy, "the control is not shown");
        var rect = control!.GetComponent<RectTransform>()!.GetScreenRect();
        Host.HoldAt(rect.Center, 2);
    }

    public Vector2 ScreenCentre => Host.Runtime.Input.ScreenSize * 0.5f;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
