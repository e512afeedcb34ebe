/*
 * Covers routines, scene events, the clock and the separation of engines by thread. Routines are
 * started on a `Probe` and write to a plain list or variable, so a test can read how far they got
 * after each `Step`. The frame length passed to the host decides how many frames a timed wait
 * takes.
 */
namespace ArmyRunner.Engine.Tests.Scene;

public class RoutineAndEventTests
{
    [Fact]
    public void RoutineResumesNextFrameEndOfFrameAndAfterGameTime()
    {
        // Frames of 0.1 s make the 0.5 s wait last five frames. It begins at the end of frame 1,
        // so four more frames are too few and the fifth brings r3.
        var host = new HeadlessHost(0.1f);
        var probe = host.Scene.CreateObject("A").AddComponent<Probe>();
        var log = new List<string>();
        probe.StartRoutine(Probe.Steps(log));
        Assert.Equal(new[] { "r0" }, log);
        host.Step();
        Assert.Equal(new[] { "r0", "r1", "r2" }, log);
        host.Step(4);
        Assert.Equal(3, log.Count);
        host.Step();
        Assert.Equal(new[] { "r0", "r1", "r2", "r3" }, log);
    }

    [Fact]
    public void RoutineStopsWithItsComponent()
    {
        var host = new HeadlessHost();
        var probe = host.Scene.CreateObject("A").AddComponent<Probe>();
        var log = new List<string>();
        probe.StartRoutine(Probe.Steps(log));
        // Disabling ends the routine during its first wait, so only r0, logged by the start
        // itself, is left.
        probe.Enabled = false;
        host.Step(3);
        Assert.Equal(new[] { "r0" }, log);
    }

    [Fact]
    public void WaitUntilResumesOnTheFrameTheConditionHolds()
    {
        var host = new HeadlessHost();
        var probe = host.Scene.CreateObject("A").AddComponent<Probe>();
        bool open = false;
        int resumedAt = -1;
        // The condition is false in frames 1 and 2 and is opened before frame 3, so the routine
        // must resume with a frame count of 3. The initial -1 would show that it never resumed.
        probe.StartRoutine(Until());
        host.Step(2);
        open = true;
        host.Step();
        Assert.Equal(3, resumedAt);

        System.Collections.IEnumerator Until()
        {
            yield return new WaitUntil(() => open);
            resumedAt = host.Runtime.Clock.FrameCount;
        }
    }

    [Fact]
    public void EventCallsListenersInOrderAndSurvivesAThrowingOne()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        var e = new SceneEvent<int, string, bool>();
        e.AddListener((a, b, c) => calls.Add($"1:{a}{b}{c}"));
        e.AddListener((_, _, _) => throw new InvalidOperationException("listener"));
        // Kept in a variable because removal needs the same delegate; a second lambda with the
        // same body would be another listener.
        Action<int, string, bool> third = (a, _, _) => calls.Add($"3:{a}");
        e.AddListener(third);
        e.Invoke(5, "x", true);
        e.RemoveListener(third);
        e.Invoke(6, "y", false);
        Assert.Equal(new[] { "1:5xTrue", "3:5", "1:6yFalse" }, calls);
        // The middle listener throws on both invocations and is logged each time: an exception
        // does not unsubscribe it.
        Assert.Equal(2, host.Log.Count("listener", LogLevel.Exception));
    }

    [Fact]
    public void ClockClampsLongFramesAndScalesGameTime()
    {
        // A 2 s frame is longer than the clock allows, so the unscaled delta is cut to the
        // maximum. Game time then advances by half of that, which shows the clamp comes before the
        // scale.
        var host = new HeadlessHost(2f);
        host.Runtime.Clock.TimeScale = 0.5f;
        host.Step();
        var clock = host.Runtime.Clock;
        Assert.Equal(clock.MaximumDeltaTime, clock.UnscaledDeltaTime, 5);
        Assert.Equal(clock.MaximumDeltaTime * 0.5f, clock.Time, 5);
        Assert.Equal(1, clock.FrameCount);
    }

    [Fact]
    public void EnginesOnDifferentThreadsKeepTheirOwnState()
    {
        var a = new HeadlessHost(seed: 1);
        // The second engine is made, stepped and logged to on its own thread, where it is the
        // current one. `Join` lets all of that finish before the first engine is checked.
        var t = new Thread(() =>
        {
            var b = new HeadlessHost();
            b.Step(5);
            Log.Info("from b");
        });
        t.Start();
        t.Join();
        // `Log.Info` writes to the current engine's log, so this engine is made current before
        // logging.
        a.Runtime.MakeCurrent();
        Log.Info("from a");
        Assert.True(a.Log.Contains("from a"));
        Assert.False(a.Log.Contains("from b"));
        // The other engine ran five frames, and none may be counted here.
        Assert.Equal(0, a.Runtime.Clock.FrameCount);
    }
}
