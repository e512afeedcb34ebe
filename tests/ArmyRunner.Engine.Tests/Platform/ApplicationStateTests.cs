/*
 * Checks that focus changes, pause changes and debug line collection survive a subscriber that
 * throws. Each test builds its own HeadlessHost, subscribes a failing listener ahead of a working
 * one, and then looks both at what the working one received and at the exception entries in
 * host.Log.
 */
namespace ArmyRunner.Engine.Tests.Platform;

public class ApplicationStateTests
{
    [Fact]
    public void FocusAndPauseChangesAreRaisedOnceEachAndAFailingListenerIsLogged()
    {
        var host = new HeadlessHost();
        var runtime = host.Runtime;
        var focus = new List<bool>();
        var pause = new List<bool>();
        runtime.FocusChanged += _ => throw new InvalidOperationException("listener broke");
        runtime.FocusChanged += focus.Add;
        runtime.PauseChanged += pause.Add;

        // The runtime starts focused, so this call changes nothing. Of the four focus calls only
        // the first false and the last true are changes, which gives two events and two logged
        // exceptions.
        runtime.SetFocused(true);
        runtime.SetFocused(false);
        runtime.SetFocused(false);
        runtime.SetFocused(true);
        runtime.SetPaused(true);
        runtime.SetPaused(true);
        runtime.SetPaused(false);

        Assert.Equal([false, true], focus);
        Assert.Equal([true, false], pause);
        Assert.True(runtime.IsFocused);
        Assert.False(runtime.IsPaused);
        Assert.Equal(2, host.Log.Count("listener broke", LogLevel.Exception));
    }

    [Fact]
    public void DebugLinesCollectEveryListenerAndSkipAFailingOne()
    {
        var host = new HeadlessHost();
        var stats = EngineStats.Of(host.Runtime);
        stats.DebugLines += lines => lines.Add("state: started");
        stats.DebugLines += _ => throw new InvalidOperationException("bad line");
        stats.DebugLines += lines => lines.Add("seed 7");
        var collected = new List<string>();

        stats.CollectDebugLines(collected, host.Log);

        Assert.Equal(["state: started", "seed 7"], collected);
        Assert.True(host.Log.Contains("bad line", LogLevel.Exception));
        // No frame has been stepped, and the physics time then reads -1 rather than 0.
        Assert.Equal(-1, stats.PhysicsMilliseconds);
    }
}
