using ArmyRunner.Engine;

namespace ArmyRunner;

/// <summary>Builds the main scene on the chosen host and runs it until the frame limit or a quit.</summary>
public static class GameRunner
{
    public static int Run(CommandLine options)
    {
        if (!options.Headless)
        {
            Console.Error.WriteLine("ArmyRunner: the window host is not available in this build; use --headless");
            return 3;
        }
        var host = new HeadlessHost(options.FixedDt ?? (1f / 60f), options.Seed);
        host.Log.AddSink(e => Console.Error.WriteLine(EngineLog.Format(e)));
        var scene = GameScene.Build(host.Runtime);
        host.Step();
        scene.Core.Warmup(0);
        int frames = options.Frames ?? 600;
        host.Step(frames);
        return 0;
    }
}
