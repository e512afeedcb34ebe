using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ArmyRunner.Engine;
using ArmyRunner.Engine.Desktop;
using Raylib_cs;

namespace ArmyRunner.Bench;

/// <summary>
/// "render": the game's own scene (a warmed-up level, the camera on the leader) with N fighters
/// from the real templates around the leader, in the window game's configuration
/// (multi-threaded physics, automatic syncing off, the game's multisampling and vsync choice).
/// The battle runs for a warm-up, then the clock is stopped: every measured frame draws the same
/// frozen state, in turns of ten frames with one draw call per object and ten instanced. The
/// render is timed apart from the simulation: the frame less the engine tick's own work (its
/// scene draw calls count as render). Beside it, in a fresh process, a bare raylib program with
/// the same window and flags draws the same picture by raylib's plain calls ("bare-render": the
/// objects the game's camera sees, captured from its scene as a <see cref="BareScene"/>, one
/// <c>DrawMesh</c> each with the default shader, after one <c>ClearBackground</c>), once before
/// the game's window opens (the scene as built) and once after it closes (the frozen battle),
/// so that a machine getting busier or quieter during the run weighs on both sides alike; the
/// instanced frame is given as a ratio of the mean of the two. The *_cpu_ms figures are the
/// processor time of all of a process's threads per frame (software GL rasterises on threads of
/// its own): on a shared, busy machine they move far less than the wall times, and cpu_ratio
/// sets the two side by side. Options: --fighters N (1000), --frames N per mode (300),
/// --screenshot PATH (the last frame; both modes draw the same picture; the bare program's last
/// frame goes beside it, with "-bare" before the extension), --edge-filter (the game's edge
/// filter forced on, as where the window has no multisampling, to time its pass; the bare
/// program stays as it is).
/// </summary>
public static class RenderBench
{
    // Frames each mode draws before the other takes its turn.
    private const int ModeBlock = 10;

    public static int Run(string[] args)
    {
        int fighters = IntOption(args, "--fighters", 1000);
        int frames = IntOption(args, "--frames", 300);
        string? screenshot = StringOption(args, "--screenshot");
        bool edgeFilter = Array.IndexOf(args, "--edge-filter") >= 0;
        int warmup = Math.Max(30, frames / 10);

        // The window game's configuration: physics on the worker threads, no automatic syncing, the
        // game's own multisampling and vsync choice.
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Title = "ArmyRunner render bench",
            ThreadedPhysics = true,
            ScreenshotPath = screenshot,
            FixedDelta = 1f / 60f,
        });
        var runtime = host.Runtime;
        runtime.Storage.SetDataFolderOverride(Path.Combine(Path.GetTempPath(), "armyrunner-bench"));
        PhysicsSystem.For(runtime).AutoSyncTransforms = false;
        BuildScene(runtime, fighters);
        string sceneFile = Path.Combine(Path.GetTempPath(), $"armyrunner-bare-{Environment.ProcessId}.bin");
        var picture = BareScene.Capture(runtime);
        picture.Save(sceneFile);
        // The probe holds a connection to the display, so a private X server does not reset
        // between the bare program's window and the game's.
        if (!DesktopHost.CanOpenWindow(out string reason))
        {
            File.Delete(sceneFile);
            Console.Error.WriteLine($"bench: {reason}");
            return DesktopHost.NoDisplayExitCode;
        }
        string? bareShot = screenshot is null ? null : Path.ChangeExtension(screenshot, null) + "-bare" + Path.GetExtension(screenshot);
        var bareBefore = BareFrame(frames, sceneFile, null);

        var watch = new Stopwatch();
        var frameTimes = new[] { new double[frames], new double[frames] };
        var renderTimes = new[] { new double[frames], new double[frames] };
        var submitTimes = new[] { new double[frames], new double[frames] };
        var drawCalls = new int[2];
        var stats = RenderRegistry.Of(runtime).Stats;
        using var self = Process.GetCurrentProcess();
        var cpu = new double[2];
        var counts = new int[2];
        double cpuMark = 0;
        // The two modes take turns in blocks of frames, so a machine whose load drifts during the
        // run weighs on both alike; phase 0 is naive, 1 instanced.
        int mode = 0;
        host.Renderer.Instanced = false;
        if (edgeFilter)
        {
            // The filter the game uses where the window has no multisampling, forced on to time it.
            host.Renderer.SmoothEdges = true;
        }
        host.FrameShown += frame =>
        {
            double ms = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            if (frame == warmup)
            {
                // From here on nothing moves: both modes draw the same battle.
                runtime.Clock.TimeScale = 0f;
                picture = BareScene.Capture(runtime);
                self.Refresh();
                cpuMark = self.TotalProcessorTime.TotalMilliseconds;
                return;
            }
            if (frame <= warmup)
            {
                return;
            }
            int index = frame - warmup - 1;
            int at = counts[mode]++;
            double simulation = Math.Max(0.0, host.LastTickMilliseconds - stats.RenderMilliseconds);
            frameTimes[mode][at] = ms;
            renderTimes[mode][at] = ms - simulation;
            submitTimes[mode][at] = stats.RenderMilliseconds;
            if ((index + 1) % ModeBlock == 0 || counts[mode] == frames)
            {
                // Processor time of every thread (software GL draws on its own threads) per block.
                self.Refresh();
                double now = self.TotalProcessorTime.TotalMilliseconds;
                cpu[mode] += now - cpuMark;
                cpuMark = now;
                drawCalls[mode] = stats.DrawCalls;
                mode = counts[1 - mode] < frames ? 1 - mode : mode;
                host.Renderer.Instanced = mode == 1;
            }
        };
        watch.Start();
        int code = host.Run(warmup + (2 * frames));
        if (code != 0)
        {
            File.Delete(sceneFile);
            return code;
        }
        double naive = Median(frameTimes[0]);
        double instanced = Median(frameTimes[1]);
        string line = string.Create(CultureInfo.InvariantCulture,
            $"render fighters={fighters}{(edgeFilter ? " edge_filter=on" : "")} draw_calls={drawCalls[1]} naive_draw_calls={drawCalls[0]} instanced_ms={instanced:0.00} naive_ms={naive:0.00} instanced_render_ms={Median(renderTimes[1]):0.00} naive_render_ms={Median(renderTimes[0]):0.00} instanced_submit_ms={Median(submitTimes[1]):0.000} naive_submit_ms={Median(submitTimes[0]):0.000} instanced_beats_naive={(instanced < naive ? "yes" : "no")} instanced_cpu_ms={cpu[1] / frames:0.0} naive_cpu_ms={cpu[0] / frames:0.0}");
        picture.Save(sceneFile);
        var bareAfter = BareFrame(frames, sceneFile, bareShot);
        File.Delete(sceneFile);
        if (bareBefore is { } before && bareAfter is { } after)
        {
            double b = (before.Ms + after.Ms) / 2.0;
            double bareCpu = (before.CpuMs + after.CpuMs) / 2.0;
            line += string.Create(CultureInfo.InvariantCulture, $" bare_ms={b:0.00} bare_before_ms={before.Ms:0.00} bare_after_ms={after.Ms:0.00} ratio={instanced / b:0.00} bare_cpu_ms={bareCpu:0.0} cpu_ratio={cpu[1] / frames / bareCpu:0.00} bare_objects={picture.OpaqueCount}+{picture.BlendedCount}");
        }
        Console.WriteLine(line);
        return 0;
    }

    /// <summary>
    /// The bare program: the game's window size and flags, the captured picture (--scene PATH)
    /// drawn each frame by raylib's plain calls; prints its median frame and processor time.
    /// </summary>
    public static int BareRender(string[] args)
    {
        int frames = IntOption(args, "--frames", 300);
        string? sceneFile = StringOption(args, "--scene");
        string? screenshot = StringOption(args, "--screenshot");
        if (sceneFile is null)
        {
            Console.Error.WriteLine("bench: bare-render needs --scene PATH (a picture the render bench captured)");
            return 2;
        }
        BareScene picture;
        try
        {
            picture = BareScene.Load(sceneFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"bench: bare-render: {sceneFile}: {ex.Message}");
            return 2;
        }
        var options = new DesktopHostOptions();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(DesktopHost.WindowFlags(options));
        Raylib.InitWindow(options.Width, options.Height, "bare render");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bench: no window could be opened");
            return DesktopHost.NoDisplayExitCode;
        }
        picture.Upload();
        int warm = Math.Max(30, frames / 10);
        var times = new double[frames];
        using var self = Process.GetCurrentProcess();
        double cpuStart = 0;
        var watch = Stopwatch.StartNew();
        for (int f = 0; f < warm + frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            picture.Draw();
            if (f == warm + frames - 1 && screenshot is not null)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            double ms = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            if (f == warm - 1)
            {
                self.Refresh();
                cpuStart = self.TotalProcessorTime.TotalMilliseconds;
            }
            if (f >= warm)
            {
                times[f - warm] = ms;
            }
        }
        self.Refresh();
        double cpuMs = (self.TotalProcessorTime.TotalMilliseconds - cpuStart) / frames;
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare_render_ms={Median(times):0.000} bare_cpu_ms={cpuMs:0.00}"));
        return 0;
    }

    /// <summary>Runs the bare program in a fresh process: its median frame and processor time per frame, or null (said why).</summary>
    private static (double Ms, double CpuMs)? BareFrame(int frames, string sceneFile, string? screenshot)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(RenderBench).Assembly.Location);
        info.ArgumentList.Add("bare-render");
        info.ArgumentList.Add("--frames");
        info.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add("--scene");
        info.ArgumentList.Add(sceneFile);
        if (screenshot is not null)
        {
            info.ArgumentList.Add("--screenshot");
            info.ArgumentList.Add(Path.GetFullPath(screenshot));
        }
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || Figure(output, "bare_render_ms=") is not { } ms || Figure(output, "bare_cpu_ms=") is not { } cpu)
        {
            Console.Error.WriteLine($"bench: the bare program gave no frame time (exit code {process.ExitCode})");
            return null;
        }
        return (ms, cpu);
    }

    private static double? Figure(string output, string marker)
    {
        int at = output.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }
        var rest = output.AsSpan(at + marker.Length);
        int end = rest.IndexOfAny(' ', '\n', '\r');
        return double.TryParse(end < 0 ? rest : rest[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out double value) ? value : null;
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
