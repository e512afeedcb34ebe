/*
 * Turns the command line into one benchmark run and returns that run's result as the process exit
 * code. Main answers empty and help command lines first, then hands over to scenarios that read
 * their own options, then sends fuzz, faults and soak to RunReliability, and last parses the
 * options of warmup, crowd and scaling. Usage errors found here go to standard error with exit
 * code 2, while FuzzBench and FaultsBench return 0 or 1, so a caller can tell a bad command from a
 * failed run.
 */
namespace ArmyRunner.Bench;

/// <summary>Benchmarks of the real game (run in Release): one scenario per run.</summary>
public static class Program
{
    private const string Usage = """
        Usage: ArmyRunner.Bench <scenario> [options]

        Scenarios:
          warmup [--sections N]                     median time of a whole level warm-up (headless)
          crowd [--fighters N] [--frames F] [--threads 1] [--baseline]
                                                    a battle of N fighters: ms and bytes per frame (headless;
                                                    --threads 1 steps physics on one thread;
                                                    --baseline also steps a bare physics world)
          scaling [--frames F]                      crowds of 1k, 2k, 5k, 10k with baselines: the cost above
                                                    physics and its growth per doubling
          render [--fighters N] [--frames F] [--screenshot PATH] [--edge-filter]
                                                    draw calls and frame times in a window, instanced
                                                    and naive on the same frozen battle
          balance [--levels A-B] [--runs R] [--jobs J]
                                                    autoplayed seeded runs per level: win rate, length
          screens [--out DIR]                       photographs the four screens in a window
          startup [--runs N]                        launch to first frame: window, bare window, headless
          fuzz --records N | --definitions N [--seed S]
                                                    mutated saved records or definition files loaded in-process
          faults [--saves N] [--seed S]             saves failed at every step: nothing lost
          soak [--frames N] [--threads N]           a long headless autoplay: no warning, no leak
                                                    (threads above 1: physics and fighters on the workers)
          --help                                    this text
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Help wins wherever it stands: "crowd --fighters 10 --help" prints the text and runs
        // nothing. It was asked for, so it goes to standard output with code 0, unlike the empty
        // command line above.
        if (Array.Exists(args, static a => a is "--help" or "-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (args[0] == "render")
        {
            // The render scenario opens a window and reads its own options; its numbers are checked here.
            var numbers = new List<string>();
            // Index 0 is the scenario name. What remains after taking out the options that are not
            // name and number pairs goes to the parser: "--fighters 500 --screenshot a.png
            // --edge-filter" leaves "--fighters 500".
            for (int i = 1; i < args.Length; i++)
            {
                // A --screenshot at the very end has no path to skip, so it stays in the list and
                // reaches the parser as a name outside the known ones.
                if (args[i] == "--screenshot" && i + 1 < args.Length)
                {
                    i++;
                    continue;
                }
                if (args[i] == "--edge-filter")
                {
                    continue;
                }
                numbers.Add(args[i]);
            }
            var checkedOptions = BenchOptions.Parse([.. numbers], ["fighters", "frames"]);
            if (checkedOptions.Error is not null)
            {
                Console.Error.WriteLine($"bench: render: {checkedOptions.Error}");
                return 2;
            }
            // The parsed values served only the check; RenderBench gets the full arguments,
            // including the options filtered out above.
            return RenderBench.Run(args[1..]);
        }
        switch (args[0])
        {
            case "startup":
                return StartupBench.Run(args[1..]);
            case "balance":
                // Level ranges (--levels 1-10) are not plain numbers: the balance scenario reads its own options.
                return BalanceBench.Run(args[1..]);
            case "screens":
                return ScreensTour.Run(args[1..]);
            case "bare-render":
                // Child processes of the render and startup benches: the bare raylib programs.
                return RenderBench.BareRender(args[1..]);
            case "bare-window":
                return StartupBench.BareWindow();
            case "headless-first-frame":
                return StartupBench.HeadlessFirstFrame();
            // The whole array is passed, not args[1..], because RunReliability chooses by args[0]
            // again.
            case "fuzz":
            case "faults":
            case "soak":
                return RunReliability(args);
        }
        // This list also decides whether the scenario exists: an empty one is reported as unknown
        // below. A new scenario without options must therefore be handled in the switch above.
        string[] known = args[0] switch
        {
            "warmup" => ["sections"],
            "crowd" => ["fighters", "frames", "threads"],
            "scaling" => ["frames"],
            _ => [],
        };
        if (known.Length == 0)
        {
            Console.Error.WriteLine($"bench: unknown scenario '{args[0]}' (see --help)");
            return 2;
        }
        // Flags without a value are taken out before the --name N options are read.
        bool baseline = Array.Exists(args, static a => a == "--baseline");
        var options = BenchOptions.Parse([.. args[1..].Where(static a => a != "--baseline")], known);
        if (options.Error is not null)
        {
            Console.Error.WriteLine($"bench: {args[0]}: {options.Error}");
            return 2;
        }
        // The default arm can only be crowd, as other names were refused above. A threads value of
        // 1 passes false; the fallback 0 passes true.
        return args[0] switch
        {
            "warmup" => WarmupBench.Run(options.Get("sections", 10)),
            "scaling" => ScalingBench.Run(options.Get("frames", 300)),
            _ => CrowdBench.Run(options.Get("fighters", 1000), options.Get("frames", 300), options.Get("threads", 0) != 1, baseline),
        };
    }

    private static int RunReliability(string[] args)
    {
        // Main sends only three names here, so the default arm stands for soak, here and in the
        // switch below.
        string[] known = args[0] switch
        {
            "fuzz" => ["records", "definitions", "seed"],
            "faults" => ["saves", "seed"],
            _ => ["frames", "threads"],
        };
        var options = BenchOptions.Parse(args[1..], known);
        if (options.Error is not null)
        {
            Console.Error.WriteLine($"bench: {args[0]}: {options.Error}");
            return 2;
        }
        // A positive definitions count takes precedence: "--definitions 50 --records 10" damages
        // 50 definition files and no records. For soak only whether threads exceeds 1 is passed
        // on, not the number.
        return args[0] switch
        {
            "fuzz" => options.Get("definitions", 0) > 0
                ? FuzzBench.Definitions(options.Get("definitions", 0), options.Get("seed", 1))
                : FuzzBench.Records(options.Get("records", 1000), options.Get("seed", 1)),
            "faults" => FaultsBench.Run(options.Get("saves", 10000), options.Get("seed", 1)),
            _ => SoakBench.Run(options.Get("frames", 108_000), options.Get("threads", 1) > 1),
        };
    }
}
