/*
 * Drives the routine runner's end-of-frame steps through a headless engine and checks timing,
 * order, failure and allocation. Steps append their name and run number to the shared `calls`
 * list, and the tests compare that list joined by spaces, so one string shows both order and
 * count. xUnit makes a new instance for each test case, so host and list start fresh.
 */
namespace ArmyRunner.Engine.Tests.Routines;

/// <summary>End-of-frame steps: when they run, in which order, how they end, and that starting one allocates nothing.</summary>
public class EndOfFrameStepTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> calls = new();

    [Theory]
    [InlineData(1, "a1")]
    [InlineData(3, "a1 a2 a3")]
    public void AStepRunsAtTheEndOfEachFrameUntilItIsDone(int runs, string expected)
    {
        // With `runs` 3 the step returns true, true, false, so the last two of the five frames add
        // nothing. The empty list before stepping shows that starting a step does not run it.
        var step = new CountingStep("a", runs, calls);
        host.Runtime.Routines.Start(step);
        Assert.Empty(calls);
        host.Step(5);
        Assert.Equal(expected, string.Join(' ', calls));
        Assert.Equal(0, host.Runtime.Routines.StepCount);
    }

    [Fact]
    public void StepsRunAfterTheFramesUpdatesInStartOrderAndOneStartedByAStepWaitsAFrame()
    {
        var probe = host.Scene.CreateObject("Probe").AddComponent<UpdateRecorder>();
        probe.calls = calls;
        var late = new CountingStep("c", 1, calls);
        // Trace: frame 1 gives update, a1 (which starts c), b1; frame 2 gives update, a2, c1;
        // frame 3 has only the update. If c joined the frame it was started in, c1 would follow
        // b1.
        host.Runtime.Routines.Start(new CountingStep("a", 2, calls, startsOnFirstRun: late));
        host.Runtime.Routines.Start(new CountingStep("b", 1, calls));
        host.Step(3);
        Assert.Equal("update a1 b1 update a2 c1 update", string.Join(' ', calls));
    }

    [Fact]
    public void AThrowingStepIsLoggedAndDroppedAndTheOthersGoOn()
    {
        // Started first, so b's runs show that the exception did not end the walk. One log entry
        // over three frames shows the step was not called again.
        host.Runtime.Routines.Start(new ThrowingStep());
        host.Runtime.Routines.Start(new CountingStep("b", 2, calls));
        host.Step(3);
        Assert.Equal("b1 b2", string.Join(' ', calls));
        Assert.Equal(1, host.Log.Count("step broke", LogLevel.Exception));
    }

    [Fact]
    public void StartingAStepInSteadyStateAllocatesNothing()
    {
        var steps = new CountingStep[64];
        for (int i = 0; i < steps.Length; i++)
        {
            // The null list keeps the steps from building strings, which would count as
            // allocations in the measured part.
            steps[i] = new CountingStep("s", 2, calls: null);
        }
        // Grow the runner's lists to the steady size once.
        foreach (var s in steps)
        {
            s.Reset();
            host.Runtime.Routines.Start(s);
        }
        // Each step needs two runs, so three frames leave the runner empty before measuring.
        host.Step(3);

        foreach (var s in steps)
        {
            s.Reset();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in steps)
        {
            host.Runtime.Routines.Start(s);
        }
        long starting = GC.GetAllocatedBytesForCurrentThread() - before;
        // Ticks the runtime directly, twice, to use up each step's two runs. The second reading
        // still counts from `before`, so it covers starting and running together.
        host.Runtime.Tick(host.FrameDelta);
        host.Runtime.Tick(host.FrameDelta);
        long running = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, starting);
        Assert.Equal(0, running);
        Assert.All(steps, s => Assert.Equal(2, s.Runs));
    }

    private sealed class CountingStep(string name, int runs, List<string>? calls, CountingStep? startsOnFirstRun = null) : IEndOfFrameStep
    {
        public int Runs { get; private set; }

        public void Reset() => Runs = 0;

        /// <summary>
        /// The result tells the runner whether to call again: true until the run count reaches
        /// `runs`.
        /// </summary>
        public bool EndOfFrameStep()
        {
            Runs++;
            calls?.Add(name + Runs.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Only the first run starts the other step, otherwise it would be started again on
            // each later run.
            if (Runs == 1 && startsOnFirstRun is not null)
            {
                EngineRuntime.Current.Routines.Start(startsOnFirstRun);
            }
            return Runs < runs;
        }
    }

    private sealed class ThrowingStep : IEndOfFrameStep
    {
        public bool EndOfFrameStep() => throw new InvalidOperationException("step broke");
    }

    private sealed class UpdateRecorder : Component
    {
        public List<string> calls = new();

        protected internal override void OnUpdate() => calls.Add("update");
    }
}
