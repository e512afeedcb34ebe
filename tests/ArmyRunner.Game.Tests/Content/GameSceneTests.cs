/*
 * Builds the game scene with and without the app shell, and checks that the app, its saved data
 * and its settings exist only in the first case and that neither logs an error.
 */
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Content;

public class GameSceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheAppShellAndItsRecordAndSettingsAreThereExactlyWhenAskedFor(bool withApp)
    {
        var host = new HeadlessHost(seed: 1);
        // A folder of its own for each run, set before the build so that no other run's saves are
        // read.
        string folder = Path.Combine(Path.GetTempPath(), "armyrunner-scene-" + Guid.NewGuid().ToString("N"));
        host.Runtime.Storage.SetDataFolderOverride(folder);
        var scene = GameScene.Build(host.Runtime, withApp: withApp);
        host.Step(3);

        Assert.Equal(withApp, scene.App != null);
        Assert.Equal(withApp, scene.SavedData != null);
        Assert.Equal(withApp, scene.Settings != null);
        Assert.Equal(withApp ? 1 : 0, host.Scene.FindObjectsOfType<AppController>().Count);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Error);
        // The folder may never have been created.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
