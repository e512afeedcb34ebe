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
        if (args.Length > 0 && args[0] == "balance")
        {
            // Level ranges (--levels 1-10) are not plain numbers: the balance scenario reads its own options.
            return BalanceBench.Run(args[1..]);
        }
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: ArmyRunner.Bench warmup [--sections N] | crowd [--fighters N] [--frames F] [--threads 1] | render [--fighters N] | balance [--levels A-B] [--runs R] [--jobs J]");
            return 2;
        }
        var options = BenchOptions.Parse(args.Skip(1).ToArray());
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
                return CrowdBench.Run(options.Get("fighters", 1000), options.Get("frames", 300), options.Get("threads", 0) != 1);
            default:
                Console.Error.WriteLine($"bench: unknown scenario '{args[0]}'");
                return 2;
        }
    }
}
