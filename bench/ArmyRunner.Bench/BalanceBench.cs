/*
 * Runs in two modes that share one option parser. The parent splits the wanted matches into jobs,
 * starts this same program again for each job, reads what the workers print and turns it into one
 * line per level. A worker plays its matches in order and prints a plain text line for each, so
 * the printed format and the parser of it must change together. Exit codes are 0 for success, 1
 * when a worker failed and 2 for bad options.
 */
using System.Diagnostics;
using System.Globalization;
using ArmyRunner.Engine;

namespace ArmyRunner.Bench;

/// <summary>
/// Plays levels with the autoplay player's ground play and reports how they go: for each level,
/// seeded headless matches started straight through the match controller (no menus), run in
/// worker processes across the cores (the physics library's contact pool is process-wide, so
/// each worker plays its matches one after another). One line per level:
/// <c>balance level=N runs=R win_rate=W median_s=S placed=P lost=L</c>, where placed and lost
/// are medians of the soldiers put down and of those that did not live to the end.
/// </summary>
public static class BalanceBench
{
    /// <summary>A match neither won nor lost by then counts as lost.</summary>
    private const float MaxMatchSeconds = 240f;

    /// <summary>
    /// With 12 runs a level gets three jobs: runs 0 to 4, 5 to 9, and 10 to 11.
    /// </summary>
    private const int RunsPerWorker = 5;

    public readonly record struct RunResult(int Level, int Run, bool Won, float Seconds, int Placed, int Lost, bool TimedOut);

    public static int Run(string[] args)
    {
        if (!TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine($"bench balance: {error}");
            Console.Error.WriteLine("usage: ArmyRunner.Bench balance [--levels A-B] [--runs R] [--jobs J]");
            return 2;
        }
        if (options.Worker)
        {
            // A worker plays one level only, so it reads FirstLevel and ignores LastLevel;
            // StartWorker passes a single number, which makes the two equal.
            for (int r = options.FirstRun; r < options.FirstRun + options.Runs; r++)
            {
                var result = PlayOne(options.FirstLevel, r);
                // TryParseRun reads this back by position: "run 3 4 1 52.37 18 6 0" is level 3,
                // run 4, won after 52.37 s, 18 placed, 6 lost, not timed out. The invariant
                // culture keeps the decimal point the same on every machine.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {result.Level} {result.Run} {(result.Won ? 1 : 0)} {result.Seconds:0.00} {result.Placed} {result.Lost} {(result.TimedOut ? 1 : 0)}"));
            }
            return 0;
        }
        return RunWorkers(options);
    }

    /// <summary>One match of level <paramref name="level"/> (one-based) on seed <paramref name="run"/>.</summary>
    public static RunResult PlayOne(int level, int run)
    {
        // The seed depends only on level and run, so a match gets the same one whichever worker
        // plays it: level 3, run 4 gives 7919 * 3 + 4 = 23761. Levels share no seeds while run
        // stays below 7919.
        int seed = 7919 * level + run;
        var host = new HeadlessHost(1f / 60f, seed);
        var physics = PhysicsSystem.For(host.Runtime);
        physics.AutoSyncTransforms = false;
        host.Runtime.Storage.SetDataFolderOverride(Path.Combine(Path.GetTempPath(), "armyrunner-balance"));
        var scene = GameScene.Build(host.Runtime, withApp: false);
        var bot = scene.Root.AddComponent<AutoplayBot>();
        // The bot gets its core and input before the first step, so they are in place when frames
        // begin to run.
        bot.core = scene.Core;
        bot.input = host.Input;
        host.Step();
        var core = scene.Core;
        // The controller counts levels from zero, the bench from one.
        core.Warmup(level - 1, seed);
        host.Step();
        core.Go();
        // Gathers each soldier once over the whole match, since those that die are gone from the
        // scene by its end. The scene is sampled after every step, so a soldier that comes and
        // goes within one step is not counted.
        var seen = new HashSet<PlayerSoldier>();
        var scratch = new List<PlayerSoldier>();
        float start = host.Runtime.Clock.Time;
        bool timedOut = false;
        while (ReferenceEquals(core.GameStateMachine.CurrentState, core.GS_STARTED))
        {
            host.Step();
            scratch.Clear();
            scene.Dynamic.SceneObject.GetComponentsInChildren(false, scratch);
            foreach (var s in scratch)
            {
                seen.Add(s);
            }
            // Measured on the game's clock, not the wall clock, so a slow machine does not cause
            // timeouts.
            if (host.Runtime.Clock.Time - start > MaxMatchSeconds)
            {
                timedOut = true;
                break;
            }
        }
        float seconds = host.Runtime.Clock.Time - start;
        int alive = 0;
        foreach (var s in seen)
        {
            // Only non-null references went into the set, so a loss shows here only through the
            // type's own != operator reporting a destroyed soldier as null. The count is taken
            // before the runtime shuts down.
            if (s != null)
            {
                alive++;
            }
        }
        // After a timeout the state is still GS_STARTED, so this is false and the match counts as
        // lost.
        bool won = ReferenceEquals(core.GameStateMachine.CurrentState, core.GS_WON);
        host.Runtime.Shutdown();
        return new RunResult(level, run, won, seconds, seen.Count, seen.Count - alive, timedOut);
    }

    /// <summary>
    /// Keeps up to Jobs workers going, gathers their results, then prints the levels in ascending
    /// order whatever order the jobs ended in.
    /// </summary>
    private static int RunWorkers(Options o)
    {
        var jobs = new Queue<(int Level, int FirstRun, int Runs)>();
        for (int level = o.FirstLevel; level <= o.LastLevel; level++)
        {
            for (int r = 0; r < o.Runs; r += RunsPerWorker)
            {
                jobs.Enqueue((level, r, Math.Min(RunsPerWorker, o.Runs - r)));
            }
        }
        var results = new List<RunResult>();
        var running = new List<Process>();
        int failures = 0;
        while (jobs.Count > 0 || running.Count > 0)
        {
            while (jobs.Count > 0 && running.Count < o.Jobs)
            {
                var (level, first, runs) = jobs.Dequeue();
                running.Add(StartWorker(level, first, runs));
            }
            // Waits for the oldest worker, not the first to finish. The others play on meanwhile,
            // but a free slot is filled only once the oldest is done.
            var done = running[0];
            // Reading to the end must come before WaitForExit: a worker blocked on a full output
            // pipe would never exit.
            string output = done.StandardOutput.ReadToEnd();
            done.WaitForExit();
            running.RemoveAt(0);
            if (done.ExitCode != 0)
            {
                // A failed worker makes the whole run return 1, yet the matches it printed before
                // stopping still count below.
                failures++;
                Console.Error.WriteLine($"bench balance: a worker stopped with exit code {done.ExitCode}");
            }
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                if (TryParseRun(line, out var result))
                {
                    results.Add(result);
                }
            }
            done.Dispose();
        }
        for (int level = o.FirstLevel; level <= o.LastLevel; level++)
        {
            var mine = results.FindAll(r => r.Level == level);
            // Median needs at least one value, and the win rate would divide by zero, so a level
            // without results is reported here.
            if (mine.Count == 0)
            {
                Console.WriteLine($"balance level={level} runs=0");
                continue;
            }
            int wins = mine.Count(r => r.Won);
            int timeouts = mine.Count(r => r.TimedOut);
            // The rate is over the matches that came back, not those asked for: 13 wins in 20
            // results print 0.65.
            string line = string.Create(CultureInfo.InvariantCulture,
                $"balance level={level} runs={mine.Count} win_rate={wins / (double)mine.Count:0.00} median_s={Median(mine.Select(r => (double)r.Seconds)):0.0} placed={Median(mine.Select(r => (double)r.Placed)):0} lost={Median(mine.Select(r => (double)r.Lost)):0}");
            Console.WriteLine(timeouts > 0 ? line + $" timeouts={timeouts}" : line);
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// The caller must read the output, wait and dispose the process. Standard error is not
    /// redirected, so a worker's messages reach the parent's console directly.
    /// </summary>
    private static Process StartWorker(int level, int firstRun, int runs)
    {
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false };
        string host = Environment.ProcessPath ?? "dotnet";
        info.FileName = host;
        // When the program runs under the dotnet host, the process path is the host itself, which
        // needs the assembly as its first argument. A native launcher needs none.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            info.ArgumentList.Add(typeof(BalanceBench).Assembly.Location);
        }
        // The leading word is for the program's entry point; TryParse would reject it as an
        // option.
        foreach (var a in new[] { "balance", "--worker", "--levels", level.ToString(CultureInfo.InvariantCulture),
                     "--first-run", firstRun.ToString(CultureInfo.InvariantCulture), "--runs", runs.ToString(CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(a);
        }
        return Process.Start(info) ?? throw new InvalidOperationException("could not start a balance worker");
    }

    /// <summary>
    /// Lines of any other shape give false and are skipped, so other output from a worker does no
    /// harm. A line with the right word and eight fields but a malformed number throws.
    /// </summary>
    private static bool TryParseRun(string line, out RunResult result)
    {
        result = default;
        var p = line.Split(' ');
        if (p.Length != 8 || p[0] != "run")
        {
            return false;
        }
        var c = CultureInfo.InvariantCulture;
        result = new RunResult(int.Parse(p[1], c), int.Parse(p[2], c), p[3] == "1", float.Parse(p[4], c), int.Parse(p[5], c), int.Parse(p[6], c), p[7] == "1");
        return true;
    }

    /// <summary>
    /// An even count takes the mean of the middle two: 10, 12, 20, 30 gives (12 + 20) / 2 = 16. An
    /// empty sequence would index out of range, so callers check first.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2.0;
    }

    /// <summary>
    /// These are fields, not properties, because TryParse hands them to int.TryParse as out
    /// arguments.
    /// </summary>
    private sealed class Options
    {
        public int FirstLevel = 1;
        public int LastLevel = 10;
        public int Runs = 20;
        public int FirstRun;
        /// <summary>
        /// Half the processors, held between 1 and 8: 1 processor gives 1 job, 12 give 6, 32 give
        /// 8.
        /// </summary>
        public int Jobs = Math.Max(1, Math.Min(8, Environment.ProcessorCount / 2));
        public bool Worker;
    }

    /// <summary>
    /// Stops at the first bad option with a message in error; the options are then only partly
    /// filled and must not be used. A repeated option takes its last value.
    /// </summary>
    private static bool TryParse(string[] args, out Options o, out string error)
    {
        o = new Options();
        error = "";
        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // The only flag without a value, so it is handled before the check that a value
            // follows.
            if (a == "--worker")
            {
                o.Worker = true;
                continue;
            }
            if (i + 1 >= args.Length)
            {
                error = $"'{a}' needs a value";
                return false;
            }
            string v = args[++i];
            switch (a)
            {
                case "--levels":
                    {
                        var parts = v.Split('-');
                        // A single number serves as both ends: "5" means levels 5 to 5, "3-7"
                        // means 3 to 7. A leading minus leaves an empty first part, which fails to
                        // parse.
                        if (parts.Length is < 1 or > 2 || !int.TryParse(parts[0], NumberStyles.Integer, c, out o.FirstLevel)
                            || !int.TryParse(parts[^1], NumberStyles.Integer, c, out o.LastLevel) || o.FirstLevel < 1 || o.LastLevel < o.FirstLevel)
                        {
                            error = $"--levels wants A-B with 1 <= A <= B, not '{v}'";
                            return false;
                        }
                        break;
                    }
                case "--runs":
                    if (!int.TryParse(v, NumberStyles.Integer, c, out o.Runs) || o.Runs < 1)
                    {
                        error = $"--runs wants a count of at least 1, not '{v}'";
                        return false;
                    }
                    break;
                case "--first-run":
                    if (!int.TryParse(v, NumberStyles.Integer, c, out o.FirstRun) || o.FirstRun < 0)
                    {
                        error = $"--first-run wants 0 or more, not '{v}'";
                        return false;
                    }
                    break;
                case "--jobs":
                    if (!int.TryParse(v, NumberStyles.Integer, c, out o.Jobs) || o.Jobs < 1)
                    {
                        error = $"--jobs wants a count of at least 1, not '{v}'";
                        return false;
                    }
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return false;
            }
        }
        return true;
    }
}
