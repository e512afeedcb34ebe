namespace ArmyRunner.Bench;

/// <summary>Headless benchmarks of the real game (run in Release): one scenario per run.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render")
        {
            // The render scenario opens a window and reads its own options (--screenshot PATH).
            return RenderBench.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "startup")
        {
            return StartupBench.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "bare-render")
        {
            return RenderBench.BareRender(args[1..]);
        }
        if (args.Length > 0 && args[0] == "bare-window")
        {
            return StartupBench.BareWindow();
        }
        if (args.Length > 0 && args[0] == "headless-first-frame")
        {
            return StartupBench.HeadlessFirstFrame();
        }
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: ArmyRunner.Bench warmup [--sections N] | crowd [--fighters N] [--frames F] [--threads 1] [--baseline] | render [--fighters N] | startup [--runs N]");
            return 2;
        }
        // Flags without a value are taken out before the --name N options are read.
        bool baseline = args.Contains("--baseline");
        var options = BenchOptions.Parse(args.Skip(1).Where(a => a != "--baseline").ToArray());
        if (options.Error is not null)
        {
            Console.Error.WriteLine($"bench: {options.Error}");
            return 2;
        }
        switch (args[0])
        {
            case "warmup":
                return WarmupBench.Run(options.Get("sections", 10));
            case "crowd":
                return CrowdBench.Run(options.Get("fighters", 1000), options.Get("frames", 300), options.Get("threads", 0) != 1, baseline);
            default:
                Console.Error.WriteLine($"bench: unknown scenario '{args[0]}'");
                return 2;
        }
    }
}
