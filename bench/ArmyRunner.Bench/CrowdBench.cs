using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Bench;

/// <summary>
/// A battle of N fighters from the real templates: half the player's soldiers, half enemies,
/// with target searches, strikes and physics. Everyone gets enough hit points to stay in the
/// fight, so the crowd stays at N. Prints the median frame time (game components plus physics)
/// and the managed bytes allocated per frame after the warm-up frames.
/// </summary>
public static class CrowdBench
{
    // Long enough for the physics library's contact buffers to reach their steady size.
    private const int WarmFrames = 1500;

    public static int Run(int fighters, int frames, bool multiThreaded)
    {
        var host = new HeadlessHost(1f / 60f, seed: 1);
        var physics = PhysicsSystem.For(host.Runtime);
        physics.MultiThreaded = multiThreaded;
        // As the app shell sets it in the game.
        physics.AutoSyncTransforms = false;
        host.Runtime.Storage.SetDataFolderOverride(Path.Combine(Path.GetTempPath(), "armyrunner-bench"));
        var scene = GameScene.Build(host.Runtime, withApp: false);
        host.Step();
        var soldier = scene.Content.Template("Soldier")!;
        var enemy = scene.Content.Template("Enemy")!;
        int perSide = fighters / 2;
        int columns = (int)MathF.Ceiling(MathF.Sqrt(perSide));
        const float spacing = 0.9f;
        for (int i = 0; i < perSide; i++)
        {
            float x = ((i % columns) - (columns / 2f)) * spacing;
            float z = (i / columns) * spacing;
            Spawn(host, soldier, scene.Dynamic, new Vector3(x, 0f, -1.5f - z));
            Spawn(host, enemy, scene.Dynamic, new Vector3(x, 0f, 1.5f + z));
        }
        host.Step(WarmFrames);
        var times = new double[frames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Runtime.Tick(host.FrameDelta);
            times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int alive = scene.Dynamic.SceneObject.GetComponentsInChildren<LifeHandler>().Count;
        Array.Sort(times);
        double median = times[frames / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"crowd fighters={fighters} frames={frames} ms_per_frame={median:0.000} bytes_per_frame={bytes / (double)frames:0.#} physics={(multiThreaded ? "multi-threaded" : "single-threaded")}"));
        if (alive < fighters * 0.9)
        {
            Console.Error.WriteLine($"bench: only {alive} of {fighters} fighters left at the end");
            return 1;
        }
        return 0;
    }

    private static void Spawn(HeadlessHost host, SceneObject template, Transform parent, Vector3 position)
    {
        var copy = host.Runtime.Instantiate(template, parent);
        copy.Transform.Position = position;
        var life = copy.GetComponent<LifeHandler>()!;
        life.CurrentHp = 1_000_000;
        var soldier = copy.GetComponent<PlayerSoldier>();
        if (soldier is not null)
        {
            // Soldiers that have nobody to fight for a while leave; in this battle nobody does.
            soldier.autoDestroyDelay = float.PositiveInfinity;
        }
    }
}
