using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ArmyRunner.Engine;
using ArmyRunner.Engine.Desktop;

namespace ArmyRunner.Bench;

/// <summary>
/// "render": a field of fighters (capsule body, sphere head, blob shadow) drawn in the window,
/// first one draw call per object, then instanced; prints draw calls and frame times of both.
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

        var runtime = new EngineRuntime();
        var host = new DesktopHost(runtime, new DesktopHostOptions
        {
            Title = "ArmyRunner render bench",
            VSync = false,
            Antialiasing = false,
            MaxFrames = 2 * (warmup + frames),
            ScreenshotPath = screenshot,
        });
        BuildScene(runtime, fighters);

        var watch = new Stopwatch();
        var results = new (string Mode, double MeanMs, int DrawCalls, int Batches, long BytesPerFrame)[2];
        double sum = 0;
        long allocatedAtStart = 0;
        host.FrameShown += frame =>
        {
            int phaseFrame = (frame - 1) % (warmup + frames);
            int phase = (frame - 1) / (warmup + frames);
            bool instanced = host.Renderer.Instanced;
            if (phaseFrame == warmup)
            {
                sum = 0;
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
            }
            else if (phaseFrame > warmup)
            {
                sum += watch.Elapsed.TotalMilliseconds;
                watch.Restart();
            }
            if (phaseFrame == warmup + frames - 1)
            {
                var stats = RenderRegistry.Of(runtime).Stats;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
                results[phase] = (instanced ? "instanced" : "per object", sum / (frames - 1), stats.DrawCalls, stats.Batches, allocated / (frames - 1));
                host.Renderer.Instanced = true;
            }
        };
        host.Renderer.Instanced = false;
        int code = host.Run();
        if (code != 0)
        {
            return code;
        }
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "render bench: {0} fighters, {1} frames per mode (window 540x960, no vsync)", fighters, frames));
        foreach (var r in results)
        {
            Console.WriteLine(string.Format(c, "  {0,-10} {1,8:0.00} ms/frame {2,6} draw calls {3,4} batches {4,6} bytes allocated/frame", r.Mode, r.MeanMs, r.DrawCalls, r.Batches, r.BytesPerFrame));
        }
        return 0;
    }

    private static void BuildScene(EngineRuntime runtime, int fighters)
    {
        var scene = runtime.Scene;
        RenderRegistry.Of(runtime).Settings.AmbientColor = new Color(0.45f, 0.47f, 0.55f);

        var cameraObject = scene.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 16f, -9f);
        cameraObject.Transform.Rotation = MathUtil.Euler(48f, 0f, 0f);
        cameraObject.AddComponent<Camera>().FieldOfView = 60f;

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();

        var ground = scene.CreateObject("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = MeshBuilder.Plane(60f, 90f);
        groundRenderer.SharedMaterial = new Material("Ground") { Color = Color.FromBytes(120, 178, 96) };
        groundRenderer.CastShadows = false;
        ground.Transform.Position = new Vector3(0f, 0f, 15f);

        var body = MeshBuilder.Capsule(0.35f, 1.2f, 10, 3);
        var head = MeshBuilder.Sphere(0.25f, 10, 6);
        var skin = new Material("Skin") { Color = Color.FromBytes(240, 200, 160) };
        Material[] teams =
        [
            new Material("Blue") { Color = Color.FromBytes(60, 110, 220) },
            new Material("Red") { Color = Color.FromBytes(215, 60, 55) },
        ];
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(fighters));
        for (int i = 0; i < fighters; i++)
        {
            int row = i / perRow;
            int col = i % perRow;
            var fighter = scene.CreateObject("Fighter");
            fighter.Transform.Position = new Vector3((col - (perRow / 2f)) * 1.1f, 0.6f, row * 1.1f);
            fighter.Transform.Rotation = MathUtil.Euler(0f, (i * 37) % 360, 0f);
            var r = fighter.AddComponent<MeshRenderer>();
            r.Mesh = body;
            r.SharedMaterial = teams[(row / 4) % 2];
            var h = scene.CreateObject("Head", fighter.Transform);
            h.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
            var hr = h.AddComponent<MeshRenderer>();
            hr.Mesh = head;
            hr.SharedMaterial = skin;
            hr.CastShadows = false;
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
