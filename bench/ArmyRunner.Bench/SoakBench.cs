using System.Diagnostics;
using System.Globalization;
using ArmyRunner.Engine;

namespace ArmyRunner.Bench;

/// <summary>
/// A long headless autoplay run of the real game, watched as a soak. It fails on any warning or
/// error the engine logs; on growth of the scene objects outside the level being played and the
/// pools' parked copies (whatever matches leave behind) in the second half of the run over the
/// most seen in the first half, while the game settles; and on resident memory (sampled
/// after a full collection, at each match start) past <see cref="MaxRssGrowth"/> over what it was
/// once the first match was over. Prints one line per match and a summary.
/// </summary>
public static class SoakBench
{
    private const double MaxRssGrowth = 0.20;

    /// <summary>
    /// Plays <paramref name="frames"/> frames. <paramref name="threaded"/>: the physics may step
    /// on its workers (as in the window, once crowds are large), and the engine's work around the
    /// step, the fighters' updates among it, runs on them whatever the crowd's size.
    /// </summary>
    public static int Run(int frames, bool threaded = false)
    {
        string folder = FuzzBench.ScratchFolder("soak");
        var host = new HeadlessHost(1f / 60f, seed: 1);
        if (threaded)
        {
            var physics = PhysicsSystem.For(host.Runtime);
            physics.MultiThreaded = true;
            physics.WorkOnWorkers = EngineWorkOnWorkers.Always;
        }
        var problems = new List<string>();
        host.Log.AddSink(e =>
        {
            if (e.Level != LogLevel.Info)
            {
                problems.Add(EngineLog.Format(e));
                Console.Error.WriteLine(EngineLog.Format(e));
            }
        });
        host.Runtime.Storage.SetDataFolderOverride(folder);
        var scene = GameScene.Build(host.Runtime);
        var bot = scene.Root.AddComponent<AutoplayBot>();
        bot.core = scene.Core;
        bot.app = scene.App;
        bot.input = host.Input;
        bot.screens = scene.Screens;

        var samples = new List<(int Objects, long Rss)>();
        int lastMatches = 0;
        var clock = Stopwatch.StartNew();
        for (int frame = 0; frame < frames; frame++)
        {
            host.Step();
            if (bot.MatchesStarted == lastMatches)
            {
                continue;
            }
            lastMatches = bot.MatchesStarted;
            // Objects outside the level just built and the pools' parked copies: what earlier
            // matches left in the scene. The pools grow on demand up to the busiest moment seen.
            int pooled = Parked(scene);
            int objects = CountObjects(host.Runtime.Scene) - LevelObjects(scene) - pooled;
            // Memory the process holds for what is alive, not for garbage not yet collected.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            long rss = Process.GetCurrentProcess().WorkingSet64;
            long heap = GC.GetTotalMemory(false);
            samples.Add((objects, rss));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"soak match={samples.Count} frame={frame} level={scene.Core.CurrentLevelIdx} objects={objects} pooled={pooled} rss_mb={rss / 1048576.0:0.0} heap_mb={heap / 1048576.0:0.0}"));
        }
        int matches = samples.Count;
        long baseRss = matches >= 2 ? samples[1].Rss : 0;
        long maxRss = 0;
        // A leak grows from match to match; coins still in flight or an advertisement on screen when
        // a match starts are there only for a moment. So the second half's typical count (its
        // median) is held against the most the first half ever had.
        int firstHalf = 0;
        var secondHalfCounts = new List<int>();
        for (int i = 0; i < matches; i++)
        {
            if (i >= 1)
            {
                maxRss = Math.Max(maxRss, samples[i].Rss);
            }
            if (i < matches / 2)
            {
                firstHalf = Math.Max(firstHalf, samples[i].Objects);
            }
            else
            {
                secondHalfCounts.Add(samples[i].Objects);
            }
        }
        secondHalfCounts.Sort();
        int secondHalf = secondHalfCounts.Count > 0 ? secondHalfCounts[secondHalfCounts.Count / 2] : 0;
        Directory.Delete(folder, recursive: true);
        int failures = 0;
        foreach (var p in problems.Take(20))
        {
            Console.Error.WriteLine("soak: logged " + p);
        }
        failures += problems.Count;
        double growth = baseRss > 0 ? (maxRss - baseRss) / (double)baseRss : 0;
        if (growth > MaxRssGrowth)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: resident memory grew {growth:P0} after the first match"));
            failures++;
        }
        if (secondHalf > firstHalf)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: objects outside the level grew from {firstHalf} (most in the first half) to {secondHalf} (median of the second half)"));
            failures++;
        }
        if (matches < 4)
        {
            Console.Error.WriteLine("soak: fewer than four matches were played");
            failures++;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak frames={frames} matches={matches} warnings={problems.Count} objects={firstHalf}->{secondHalf} rss_growth={growth:P1} update_stages_on_workers={host.Runtime.UpdateStagesOnWorkers} seconds={clock.Elapsed.TotalSeconds:0.0}"));
        return failures == 0 ? 0 : 1;
    }

    private static int CountObjects(Scene scene)
    {
        int n = 0;
        foreach (var root in scene.Roots)
        {
            n += CountBelow(root.Transform);
        }
        return n;
    }

    private static int Parked(GameScene scene)
    {
        var pools = scene.Pools.Transform;
        for (int i = 0; i < pools.ChildCount; i++)
        {
            if (pools.GetChild(i).SceneObject.Name == "Parked")
            {
                return CountBelow(pools.GetChild(i)) - 1;
            }
        }
        return 0;
    }

    private static int LevelObjects(GameScene scene)
    {
        int n = 0;
        foreach (var section in scene.Core.CurrentLevel)
        {
            if (section != null)
            {
                n += CountBelow(section.Transform);
            }
        }
        // The HUD's section strip holds one marker per section of the level: it belongs to the level.
        if (scene.Screens != null && FindMarkers(scene.Screens.CoreGame.Transform) is { } markers)
        {
            n += CountBelow(markers) - 1;
        }
        return n;
    }

    private static Transform? FindMarkers(Transform t)
    {
        if (t.SceneObject.Name == "Markers" && t.Parent != null && t.Parent.SceneObject.Name == "Sections")
        {
            return t;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (FindMarkers(t.GetChild(i)) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static int CountBelow(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++)
        {
            n += CountBelow(t.GetChild(i));
        }
        return n;
    }
}
