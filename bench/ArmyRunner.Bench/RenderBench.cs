using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ArmyRunner.Engine;
using ArmyRunner.Engine.Desktop;

namespace ArmyRunner.Bench;

/// <summary>
/// "render": the game's own scene (a warmed-up level and the camera on the leader) with N
/// fighters from the real templates around the leader, drawn in the window first with one
/// draw call per object, then instanced. Prints the draw calls of an instanced frame of the
/// whole scene and the median frame time of both modes.
/// Options: --fighters N (1000), --frames N per mode (300), --screenshot PATH (the last,
/// instanced frame).
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        int fighters = IntOption(args, "--fighters", 1000);
        int frames = IntOption(args, "--frames", 300);
        string? screenshot = StringOption(args, "--screenshot");
        int warmup = Math.Max(10, frames / 10);

        using var host = new DesktopHost(new DesktopHostOptions
        {
            Title = "ArmyRunner render bench",
            VSync = false,
            Antialiasing = false,
            ScreenshotPath = screenshot,
            FixedDelta = 1f / 60f,
        });
        var runtime = host.Runtime;
        runtime.Storage.SetDataFolderOverride(Path.Combine(Path.GetTempPath(), "armyrunner-bench"));
        BuildScene(runtime, fighters);

        var watch = new Stopwatch();
        var times = new double[2][];
        var drawCalls = new int[2];
        times[0] = new double[frames];
        times[1] = new double[frames];
        host.FrameShown += frame =>
        {
            int phaseFrame = (frame - 1) % (warmup + frames);
            int phase = (frame - 1) / (warmup + frames);
            if (phaseFrame >= warmup)
            {
                times[phase][phaseFrame - warmup] = watch.Elapsed.TotalMilliseconds;
            }
            if (phaseFrame == warmup + frames - 1)
            {
                drawCalls[phase] = RenderRegistry.Of(runtime).Stats.DrawCalls;
                host.Renderer.Instanced = true;
            }
            watch.Restart();
        };
        host.Renderer.Instanced = false;
        watch.Start();
        int code = host.Run(2 * (warmup + frames));
        if (code != 0)
        {
            return code;
        }
        double naive = Median(times[0]);
        double instanced = Median(times[1]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render fighters={fighters} draw_calls={drawCalls[1]} instanced_ms={instanced:0.00} naive_ms={naive:0.00}"));
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"(draw calls per frame drawn one per object: {drawCalls[0]})"));
        return 0;
    }

    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    private static void BuildScene(EngineRuntime runtime, int fighters)
    {
        // Built before the window opens: no frame may run yet (the renderer needs the window).
        var scene = GameScene.Build(runtime, withApp: false);
        scene.Core.Warmup(0, 1);
        var soldier = scene.Content.Template("Soldier")!;
        var enemy = scene.Content.Template("Enemy")!;
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(fighters));
        for (int i = 0; i < fighters; i++)
        {
            int row = i / perRow;
            int col = i % perRow;
            bool ours = row < perRow / 2;
            var copy = runtime.Instantiate(ours ? soldier : enemy, new Vector3((col - (perRow / 2f)) * 0.9f, 0f, 4f + (row * 0.9f)), scene.Dynamic);
            copy.GetComponent<LifeHandler>()!.CurrentHp = 1_000_000;
            var s = copy.GetComponent<PlayerSoldier>();
            if (s is not null)
            {
                s.autoDestroyDelay = float.PositiveInfinity;
            }
        }
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        string? text = StringOption(args, name);
        return text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;
    }

    private static string? StringOption(string[] args, string name)
    {
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == name)
            {
                return args[i + 1];
            }
        }
        return null;
    }
}
