using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Bench;

/// <summary>
/// The opening clash of a battle of N fighters from the real templates: two wide fronts of the
/// player's soldiers and of enemies, 3 units apart, with target searches, strikes and physics.
/// Everyone gets enough hit points to stay in the fight, so the crowd stays at N. Prints the
/// spawn (time and bytes), the first frame, then the median, p95 and max of the measured frames
/// and the bytes allocated per frame over all threads, with the share of fighters engaged (a
/// target within reach) and how far the crowd drifted. With <c>--baseline</c> a bare physics
/// world holding the same bodies in the same state is stepped in the same run, and the game's
/// frame is given as a ratio of its step.
/// </summary>
public static class CrowdBench
{
    // Enough for the fronts to meet and for the physics library's contact buffers to grow to
    // the clash; the measured frames follow straight on, while the fight is at its thickest.
    private const int WarmFrames = 120;
    private const int BareWarmFrames = 30;
    private const float Spacing = 0.9f;
    private const float EngagedReach = 2f;

    public static int Run(int fighters, int frames, bool multiThreaded, bool baseline)
    {
        var host = new HeadlessHost(1f / 60f, seed: 1);
        var physics = PhysicsSystem.For(host.Runtime);
        physics.MultiThreaded = multiThreaded;
        // As the app shell sets it in the game.
        physics.AutoSyncTransforms = false;
        host.Runtime.Storage.SetDataFolderOverride(Path.Combine(Path.GetTempPath(), "armyrunner-bench"));
        var scene = GameScene.Build(host.Runtime, withApp: false);
        // The scene's own start-up is over before the crowd spawns (the simulated ads service
        // finishes initialising once, about two seconds in): the measured frames are the crowd's.
        host.Step(150);
        var soldier = scene.Content.Template("Soldier")!;
        var enemy = scene.Content.Template("Enemy")!;
        int perSide = fighters / 2;
        // Fronts four times as wide as deep: most fighters reach the clash within the warm-up.
        int columns = (int)MathF.Ceiling(MathF.Sqrt(perSide * 4f));

        GC.Collect();
        long spawnBytes = GC.GetTotalAllocatedBytes(true);
        long spawnStart = Stopwatch.GetTimestamp();
        var finders = new List<TargetFinder>(fighters);
        for (int i = 0; i < perSide; i++)
        {
            float x = ((i % columns) - (columns / 2f)) * Spacing;
            float z = (i / columns) * Spacing;
            finders.Add(Spawn(host, soldier, scene.Dynamic, new Vector3(x, 0f, -1.5f - z)));
            finders.Add(Spawn(host, enemy, scene.Dynamic, new Vector3(x, 0f, 1.5f + z)));
        }
        double spawnMs = Stopwatch.GetElapsedTime(spawnStart).TotalMilliseconds;
        double spawnMb = (GC.GetTotalAllocatedBytes(true) - spawnBytes) / (1024.0 * 1024.0);

        long firstStart = Stopwatch.GetTimestamp();
        host.Runtime.Tick(host.FrameDelta);
        double firstMs = Stopwatch.GetElapsedTime(firstStart).TotalMilliseconds;
        var startCentre = Centre(finders);

        for (int f = 0; f < WarmFrames - BareWarmFrames; f++)
        {
            PacedStep(host);
        }
        // The bare copy (when asked for) joins for the end of the warm-up, so that its own
        // contact buffers have grown too before anything is timed. It steps threaded when the
        // game's physics does, on the same workers (the library's pool is shared).
        using var bare = baseline ? BareCrowdWorld.CopyOf(physics) : null;
        for (int f = 0; f < BareWarmFrames; f++)
        {
            if (f == BareWarmFrames - 2)
            {
                // Room for twice the contacts of the clash so far (the fronts press closer yet),
                // made two frames before the measured ones: the records are given back to the
                // pool after the next step.
                physics.ReserveContacts(2 * physics.ContactCount, perBody: 12);
                // Every fighter may have a strike pending in the same frame.
                host.Runtime.Routines.ReserveSteps(fighters);
            }
            PacedStep(host);
            if (bare is not null)
            {
                bare.MatchGame();
                bare.TimedStep(host.FrameDelta, physics.PhysicsWorkers > 1);
            }
        }
        var times = new double[frames];
        var bareTimes = new double[frames];
        var physicsTimes = new double[frames];
        var updateTimes = new double[frames];
        var lateTimes = new double[frames];
        var stats = EngineStats.Of(host.Runtime);
        double engagedSum = 0;
        long bytes = 0;
        for (int f = 0; f < frames; f++)
        {
            long bytesBefore = GC.GetTotalAllocatedBytes(true);
            long start = Stopwatch.GetTimestamp();
            host.Runtime.Tick(host.FrameDelta);
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes += GC.GetTotalAllocatedBytes(true) - bytesBefore;
            if (bare is not null)
            {
                bare.MatchGame();
                bareTimes[f] = bare.TimedStep(host.FrameDelta, physics.PhysicsWorkers > 1);
            }
            physicsTimes[f] = stats.PhysicsMilliseconds;
            updateTimes[f] = stats.UpdateMilliseconds;
            lateTimes[f] = stats.LateUpdateMilliseconds;
            if (f % 30 == 0)
            {
                engagedSum += Engaged(finders);
            }
        }
        double engaged = engagedSum / ((frames + 29) / 30);
        float drift = Vector3.Distance(startCentre, Centre(finders));
        int alive = scene.Dynamic.SceneObject.GetComponentsInChildren<LifeHandler>().Count;
        Array.Sort(times);
        Array.Sort(physicsTimes);
        Array.Sort(updateTimes);
        Array.Sort(lateTimes);
        double median = times[frames / 2];
        double p95 = times[Math.Min(frames - 1, (int)(frames * 0.95))];
        double max = times[frames - 1];
        string line = string.Create(CultureInfo.InvariantCulture,
            $"crowd fighters={fighters} frames={frames} ms_per_frame={median:0.000} p95_ms={p95:0.000} max_ms={max:0.000} spawn_ms={spawnMs:0.0} spawn_mb={spawnMb:0.0} first_frame_ms={firstMs:0.00} physics_ms={physicsTimes[frames / 2]:0.000} updates_ms={updateTimes[frames / 2]:0.000} late_ms={lateTimes[frames / 2]:0.000} bytes_per_frame={bytes / (double)frames:0.#} engaged={engaged:0.00} drift={drift:0.0} physics={(multiThreaded ? "multi-threaded" : "single-threaded")} workers={physics.PhysicsWorkers}");
        if (bare is not null)
        {
            Array.Sort(bareTimes);
            double bareMs = bareTimes[frames / 2];
            double bareP95 = bareTimes[Math.Min(frames - 1, (int)(frames * 0.95))];
            line += string.Create(CultureInfo.InvariantCulture, $" bare_ms={bareMs:0.000} ratio={median / bareMs:0.00} bare_p95_ms={bareP95:0.000} bare_bodies={bare.BodyCount}");
        }
        Console.WriteLine(line);
        if (alive < fighters * 0.9)
        {
            Console.Error.WriteLine($"bench: only {alive} of {fighters} fighters left at the end");
            return 1;
        }
        return 0;
    }

    // A warm-up frame takes at least a 60 Hz frame's time, as in the window, so that the runtime
    // has compiled the battle's hot code to its optimised tier by the time frames are measured
    // (back to back, the warm-up would be over before the background compiler caught up).
    private static void PacedStep(HeadlessHost host)
    {
        long start = Stopwatch.GetTimestamp();
        host.Step();
        double left = (1000.0 / 60.0) - Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (left > 0)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(left));
        }
    }

    private static TargetFinder Spawn(HeadlessHost host, SceneObject template, Transform parent, Vector3 position)
    {
        var copy = host.Runtime.Instantiate(template, position, parent);
        var life = copy.GetComponent<LifeHandler>()!;
        life.CurrentHp = 1_000_000;
        var soldier = copy.GetComponent<PlayerSoldier>();
        if (soldier is not null)
        {
            // Soldiers that have nobody to fight for a while leave; in this battle nobody does.
            soldier.autoDestroyDelay = float.PositiveInfinity;
        }
        return copy.GetComponentInChildren<TargetFinder>()!;
    }

    // Share of fighters whose target stands within reach.
    private static double Engaged(List<TargetFinder> finders)
    {
        int engaged = 0;
        foreach (var finder in finders)
        {
            var target = finder.CurrentTarget;
            if (target is not null && Vector3.DistanceSquared(target.Transform.Position, finder.Transform.Position) <= EngagedReach * EngagedReach)
            {
                engaged++;
            }
        }
        return engaged / (double)finders.Count;
    }

    private static Vector3 Centre(List<TargetFinder> finders)
    {
        var sum = Vector3.Zero;
        foreach (var finder in finders)
        {
            sum += finder.Transform.Position;
        }
        return sum / finders.Count;
    }
}
