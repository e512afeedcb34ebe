using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.App;

/// <summary>The real main scene on a headless host, with its own data folder.</summary>
internal sealed class AppFixture : IDisposable
{
    public AppFixture(string? folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "armyrunner-app-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(1f / 60f, seed: 1);
        Host.Runtime.Storage.SetDataFolderOverride(Folder);
        Scene = GameScene.Build(Host.Runtime);
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public GameScene Scene { get; }

    // The fixture's scene is built with the app shell, so these are always there.
    public AppController App => Scene.App!;

    public SavedDataController SavedData => Scene.SavedData!;

    public AppSettings Settings => Scene.Settings!;

    public string RecordPath => Path.Combine(Folder, "savedata.json");

    public string RecordText => File.ReadAllText(RecordPath);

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
