using System.Diagnostics;
using System.Globalization;
using ArmyRunner.Engine;

namespace ArmyRunner.Bench;

/// <summary>
/// Median time of a whole warm-up of an N-section level from the real content: clean-up,
/// generation, cloning every section template with its placed objects, leader, freeze,
/// placed spawns, and the frame that removes the previous level.
/// </summary>
public static class WarmupBench
{
    public static int Run(int sections)
    {
        var host = new HeadlessHost(seed: 1);
        var scene = GameScene.Build(host.Runtime, withApp: false);
        var def = scene.Content.CoreDef;
        var pool = new List<DifficultyPoolElem>
        {
            new() { element = 1 }, new() { element = 2 }, new() { element = 3 },
        };
        def.levels = new List<LevelDef> { new() { levelCount = 1, sectionCount = sections, randomDiffPool = pool } };
        host.Step();
        const int warm = 10;
        const int runs = 50;
        var times = new List<double>(runs);
        for (int i = 0; i < warm + runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            scene.Core.Warmup(0, 1000 + i);
            host.Step();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i >= warm)
            {
                times.Add(ms);
            }
        }
        if (scene.Core.CurrentLevel.Count != sections)
        {
            Console.Error.WriteLine($"bench: expected {sections} sections, built {scene.Core.CurrentLevel.Count}");
            return 1;
        }
        times.Sort();
        double median = times[times.Count / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warmup sections={sections} ms={median:0.000}"));
        return 0;
    }
}
