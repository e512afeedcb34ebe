namespace ArmyRunner.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render")
        {
            return RenderBench.Run(args[1..]);
        }
        Console.Error.WriteLine("usage: ArmyRunner.Bench render [--fighters N] [--frames N] [--screenshot PATH]");
        return 2;
    }
}
