/*
 * Runs the whole game headless over a data folder to check what one run leaves for the next. One
 * test wins a level with a bot and starts a second run on the same folder; the other starts on a
 * file that isn't JSON.
 */
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.App;

/// <summary>The saved record across runs of the real game: progress kept, garbage kept aside.</summary>
public class RecordLifecycleTests
{
    [Fact]
    public void AWonLevelIsSavedAndTheNextRunWarmsItUp()
    {
        string folder;
        using (var first = new AppFixture())
        {
            folder = first.Folder;
            // The log lines checked below have to be recorded, so the level is lowered before play
            // starts.
            first.Host.Log.MinimumLevel = LogLevel.Debug;
            var bot = first.Scene.Root.AddComponent<AutoplayBot>();
            bot.core = first.Scene.Core;
            bot.app = first.App;
            bot.input = first.Host.Input;
            bot.screens = first.Scene.Screens;
            bool cleared = false;
            first.App.onLevelCleared.AddListener(() => cleared = true);
            // The limit of 12000 stops the test from hanging if the bot never wins.
            Assert.True(first.Host.RunUntil(() => cleared, 12000), "the autoplayed first level was not won");
            var log = first.Host.Log;
            Assert.True(log.Contains("Enter Game") && log.Contains("Vibrate MEDIUM") && log.Contains("VICTORY"));
            Assert.Contains("{\"type\":11,\"id\":\"\"}", first.RecordText);
            Assert.Equal(1, first.App.GetPlayerLevel());
            using var second = new AppFixture(folder);
            // The new run gets one step to set up its level before the index is read.
            second.Host.Step();
            Assert.Equal(1, second.Scene.Core.CurrentLevelIdx);
        }
    }

    [Fact]
    public void AGarbageRecordIsKeptAsideAndTheRunGoesOnFresh()
    {
        string folder = Path.Combine(Path.GetTempPath(), "armyrunner-garbage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "savedata.json"), "this is { not json");
        using var f = new AppFixture(folder);
        f.Host.Step(10);
        // The failed parse is logged, yet the run continues to the warmup state with a fresh
        // record.
        Assert.Contains(f.Host.Log.Entries, e => e.Level == LogLevel.Exception);
        var aside = Directory.GetFiles(f.Folder).Where(p => Path.GetFileName(p).Contains("corrupt", StringComparison.Ordinal)).ToList();
        var kept = Assert.Single(aside);
        Assert.Equal("this is { not json", File.ReadAllText(kept));
        Assert.StartsWith("{\"inventory\":", f.RecordText);
        Assert.Same(f.Scene.Core.GS_WARMUP, f.Scene.Core.GameStateMachine.CurrentState);
    }
}
