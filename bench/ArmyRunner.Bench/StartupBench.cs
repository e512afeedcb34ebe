using System.Diagnostics;
using System.Globalization;
using ArmyRunner.Engine;
using ArmyRunner.Engine.Desktop;
using Raylib_cs;

namespace ArmyRunner.Bench;

/// <summary>
/// "startup": launch to first frame, each the median of a few fresh processes. In a window: the
/// game's executable beside a bare raylib window opened with the same flags and size (this
/// bench's own "bare-window" scenario), both timed from launch until they log the first frame
/// shown. Headless: a fresh process of this bench ("headless-first-frame") times, cold, the
/// building of the game's scene with its content and its first frame. Needs a display for the
/// window figures (run it under Xvfb on a server). Options: --runs N (3), --game PATH (the
/// game's ArmyRunner.dll; found beside the solution by default).
/// </summary>
public static class StartupBench
{
    private const string HeadlessMarker = "headless_first_frame_ms=";

    public static int Run(string[] args)
    {
        int runs = 3;
        string? game = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--runs" && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r > 0)
            {
                runs = r;
            }
            else if (args[i] == "--game")
            {
                game = args[i + 1];
            }
        }
        game ??= FindGame();
        if (game is null || !File.Exists(game))
        {
            Console.Error.WriteLine("bench: the game's ArmyRunner.dll was not found (build src/ArmyRunner in Release, or pass --game PATH)");
            return 2;
        }
        string bench = typeof(StartupBench).Assembly.Location;
        string data = Path.Combine(Path.GetTempPath(), "armyrunner-startup-bench");
        var window = new List<double>();
        var bare = new List<double>();
        var headless = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            // Alternated, so that a busy moment of the machine falls on both kinds alike.
            double? w = TimeToFirstFrame(game, $"--frames 1 --data-dir \"{data}\"");
            double? b = TimeToFirstFrame(bench, "bare-window");
            double? h = HeadlessFirstFrame(bench);
            if (w is null || b is null || h is null)
            {
                return 1;
            }
            window.Add(w.Value);
            bare.Add(b.Value);
            headless.Add(h.Value);
        }
        double wm = Median(window);
        double bm = Median(bare);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup window_ms={wm:0.0} bare_window_ms={bm:0.0} window_ratio={wm / bm:0.00} headless_ms={Median(headless):0.0} runs={runs}"));
        return 0;
    }

    /// <summary>The bare program: a window of the game's size and flags, one cleared frame.</summary>
    public static int BareWindow()
    {
        var options = new DesktopHostOptions();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(DesktopHost.WindowFlags(options));
        Raylib.InitWindow(options.Width, options.Height, "bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bench: no window could be opened");
            return DesktopHost.NoDisplayExitCode;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        Console.Error.WriteLine(DesktopHost.FirstFrameMessage);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>In a fresh process: builds the game's scene as the headless game does and runs its first frame.</summary>
    public static int HeadlessFirstFrame()
    {
        long start = Stopwatch.GetTimestamp();
        var host = new HeadlessHost(1f / 60f, seed: 1);
        host.Runtime.Storage.SetDataFolderOverride(Path.Combine(Path.GetTempPath(), "armyrunner-startup-bench"));
        double hostMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var content = ContentLibrary.Load();
        double contentMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        GameScene.Build(host.Runtime, content);
        double sceneMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        host.Step();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // What the JIT did on the way (all threads): methods compiled and the time spent compiling them.
        long jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        double jitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: false).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{HeadlessMarker}{ms:0.0} host_ms={hostMs:0.0} content_ms={contentMs - hostMs:0.0} scene_ms={sceneMs - contentMs:0.0} frame_ms={ms - sceneMs:0.0} jit_methods={jitMethods} jit_ms={jitMs:0.0}"));
        return 0;
    }

    private static double? TimeToFirstFrame(string dll, string arguments)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet", $"\"{dll}\" {arguments}")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        double? shown = null;
        long start = Stopwatch.GetTimestamp();
        using var process = new Process { StartInfo = info };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null && e.Data.Contains(DesktopHost.FirstFrameMessage, StringComparison.Ordinal) && shown is null)
            {
                shown = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        process.WaitForExit();
        if (shown is null || process.ExitCode != 0)
        {
            Console.Error.WriteLine($"bench: '{Path.GetFileName(dll)} {arguments}' showed no first frame (exit code {process.ExitCode}); is there a display?");
            return null;
        }
        return shown;
    }

    private static double? HeadlessFirstFrame(string bench)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet", $"\"{bench}\" headless-first-frame")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        int at = output.IndexOf(HeadlessMarker, StringComparison.Ordinal);
        var figure = at < 0 ? ReadOnlySpan<char>.Empty : output.AsSpan(at + HeadlessMarker.Length);
        int end = figure.IndexOfAny(' ', '\n', '\r');
        if (process.ExitCode != 0 || at < 0
            || !double.TryParse(end < 0 ? figure : figure[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms))
        {
            Console.Error.WriteLine($"bench: the headless first frame was not measured (exit code {process.ExitCode})");
            return null;
        }
        return ms;
    }

    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ArmyRunner.sln")))
            {
                return Path.Combine(dir.FullName, "src", "ArmyRunner", "bin", "Release", "net10.0", "ArmyRunner.dll");
            }
        }
        return null;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
