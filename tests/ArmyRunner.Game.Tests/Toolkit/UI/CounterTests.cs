/*
 * Drives UIIncrementableCounter frame by frame and compares its value, the label's text and the
 * animator's triggers. SetTargetValue starts a wait of delay seconds and then a run of incDuration
 * seconds from the shown value to the target, while Init sets value and target at once. Time
 * passes only through host.Step, so each expected number follows from a count of frames. xUnit
 * builds the class anew for each case, so settings changed in one test don't reach another.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.UI;

namespace ArmyRunner.Game.Tests.Toolkit.UI;

/// <summary>The animated counter: its wait, its run, its text and its triggers, on a clock of 1/32 s frames.</summary>
public sealed class CounterTests
{
    /// <summary>
    /// 1/32 has an exact binary form, so 16 frames add up to exactly 0.5 s and the end of the wait
    /// falls on a frame without rounding error.
    /// </summary>
    private const float Frame = 1f / 32f;

    private readonly HeadlessHost host = new(Frame);
    private readonly Label label;
    private readonly UIIncrementableCounter counter;
    private readonly Animator animator;

    public CounterTests()
    {
        var obj = host.Scene.CreateObject("Counter");
        label = obj.AddComponent<Label>();
        var wrapper = obj.AddComponent<TextWrapper>();
        animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorController("counter")
            .AddTrigger(UIIncrementableCounter.IncrementTrigger)
            .AddTrigger(UIIncrementableCounter.DecrementTrigger);
        counter = obj.AddComponent<UIIncrementableCounter>();
        counter.text = wrapper;
        counter.animator = animator;
        // These two settings fix the frame counts used by the tests: 16 frames of wait, then a run
        // that completes in the 20th. Changing either one shifts the expected values.
        counter.delay = 0.5f;
        counter.incDuration = 0.1f;
        host.Step();
    }

    // Frames of 1/32 s after the target change → value shown. 0.5 s wait = 16 frames, the run
    // ends at 0.6 s (19.2 frames): 0.53125 s is 31.25 % of the way, 0.5625 s 62.5 %, 0.59375 s 93.75 %.
    [Theory]
    [InlineData(0, 100, 1, 0)]
    [InlineData(0, 100, 15, 0)]
    [InlineData(0, 100, 16, 0)]
    [InlineData(0, 100, 17, 31)]
    [InlineData(0, 100, 18, 62)]
    [InlineData(0, 100, 19, 93)]
    [InlineData(0, 100, 20, 100)]
    [InlineData(0, 100, 40, 100)]
    [InlineData(100, 0, 17, 68)]
    [InlineData(100, 0, 19, 6)]
    [InlineData(100, 0, 20, 0)]
    [InlineData(-10, 10, 18, 2)]
    [InlineData(10, -10, 18, -2)]
    public void WaitsThenRunsFromTheShownValueToTheTarget(long from, long to, int frames, long shown)
    {
        counter.Init(from);
        counter.SetTargetValue(to);
        host.Step(frames);
        // The fraction is cut toward zero on both sides: at 62.5 %, -10 to 10 stands at 2.5 and
        // shows 2, while 10 to -10 stands at -2.5 and shows -2, where a floor would give -3.
        Assert.Equal(shown, counter.currentValue);
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }

    [Fact]
    public void CountingDownShowsTheTruncatedValueNotTheRoundedOne()
    {
        // With no wait, the first frame already counts toward the run.
        counter.delay = 0f;
        counter.incDuration = 1f;
        counter.Init(100);
        counter.SetTargetValue(0);
        // 0.3 % of the way from 100 to 0 is 99.7: shown as 99.
        host.FrameDelta = 0.003f;
        host.Step();
        Assert.Equal(99, counter.currentValue);
    }

    [Fact]
    public void RunsInUnscaledTimeWhileTheGameIsPaused()
    {
        counter.Init(0);
        host.Runtime.Clock.TimeScale = 0f;
        counter.SetTargetValue(100);
        // 20 frames are 0.625 s of unscaled time, just past the 0.6 s that wait and run need.
        host.Step(20);
        Assert.Equal(100, counter.currentValue);
    }

    [Fact]
    public void TheSameTargetAgainNeitherRestartsTheRunNorFiresATrigger()
    {
        counter.Init(0);
        counter.SetTargetValue(100);
        Assert.True(animator.GetTrigger(UIIncrementableCounter.IncrementTrigger));
        // Cleared by hand so that a second firing would be seen.
        animator.ResetTrigger(UIIncrementableCounter.IncrementTrigger);
        host.Step(17);
        counter.SetTargetValue(100);
        Assert.False(animator.GetTrigger(UIIncrementableCounter.IncrementTrigger));
        Assert.False(animator.GetTrigger(UIIncrementableCounter.DecrementTrigger));
        // 17 + 3 frames complete the first run. Had the repeated target restarted it, the counter
        // would still be waiting at 31.
        host.Step(3);
        Assert.Equal(100, counter.currentValue);
    }

    [Fact]
    public void ANewTargetMidRunWaitsAgainFromTheValueShownThen()
    {
        counter.Init(0);
        counter.SetTargetValue(100);
        host.Step(18);
        Assert.Equal(62, counter.currentValue);
        counter.SetTargetValue(0);
        Assert.True(animator.GetTrigger(UIIncrementableCounter.DecrementTrigger));
        Assert.False(animator.GetTrigger(UIIncrementableCounter.IncrementTrigger));
        // The new target brings a full wait of its own, during which 62 stays on show.
        host.Step(16);
        Assert.Equal(62, counter.currentValue);
        host.Step(1);
        // 31.25 % of the way from 62 down to 0.
        Assert.Equal(42, counter.currentValue);
        host.Step(3);
        Assert.Equal(0, counter.currentValue);
    }

    [Fact]
    public void InitShowsTheValueAtOnceWithoutTriggerAndStaysIdle()
    {
        counter.Init(5);
        Assert.Equal("5", label.Text);
        Assert.False(animator.GetTrigger(UIIncrementableCounter.IncrementTrigger));
        Assert.False(animator.GetTrigger(UIIncrementableCounter.DecrementTrigger));
        // 40 frames are 1.25 s, long enough for a pending run to have ended; the target moved
        // along with the value, so there is none.
        host.Step(40);
        Assert.Equal(5, counter.currentValue);
        Assert.Equal(5, counter.TargetValue);
    }

    [Fact]
    public void AnInactiveAnimatorGetsNoTriggerButTheValueStillRuns()
    {
        var other = host.Scene.CreateObject("Anim");
        var idle = other.AddComponent<Animator>();
        idle.Controller = new AnimatorController("c").AddTrigger(UIIncrementableCounter.IncrementTrigger);
        other.SetActive(false);
        counter.animator = idle;
        counter.Init(0);
        counter.SetTargetValue(7);
        Assert.False(idle.GetTrigger(UIIncrementableCounter.IncrementTrigger));
        host.Step(20);
        Assert.Equal("7", label.Text);
    }

    /// <summary>
    /// A null or empty format falls back to the plain number. Otherwise the value fills {0} as a
    /// number, so a numeric pattern works too: 7 becomes x007.
    /// </summary>
    [Theory]
    [InlineData("+{0}", 12, "+12")]
    [InlineData("", -3, "-3")]
    [InlineData(null, 42, "42")]
    [InlineData("{0} coins", 1234567890123L, "1234567890123 coins")]
    [InlineData("x{0:000}", 7, "x007")]
    public void TheTextGoesThroughTheFormat(string? format, long value, string expected)
    {
        counter.strFormat = format;
        counter.Init(value);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void ABrokenFormatIsShownAsItStandsAndReportedOnce()
    {
        // Index 1 has no argument when a single value is passed, so formatting fails and the raw
        // format is shown instead. Two calls use it, yet the log holds one warning.
        counter.strFormat = "{1} pts";
        counter.Init(3);
        counter.SetCurrentValue(4);
        Assert.Equal("{1} pts", label.Text);
        Assert.Equal(1, host.Log.Count("is not a valid format for one value", LogLevel.Warning));
    }

    [Fact]
    public void WithoutATextTheValueIsStillTracked()
    {
        counter.Init(1);
        // The label keeps the 1 drawn before it was detached, while the run goes on without it.
        counter.text = null;
        counter.SetTargetValue(9);
        host.Step(20);
        Assert.Equal(9, counter.currentValue);
        Assert.Equal("1", label.Text);
    }

    [Fact]
    public void SettingTheCurrentValuePropertyDoesNotRedraw()
    {
        counter.Init(1);
        // Assignment alone leaves the old text standing; code that wants the number seen must use
        // a call that draws, such as Init.
        counter.currentValue = 8;
        Assert.Equal("1", label.Text);
    }

    [Fact]
    public void BigValuesEndOnTheExactTarget()
    {
        counter.Init(0);
        // Floats of this size lie 131072 apart, so a run that ended on a float result would miss
        // the extra 3. The last frame has to land on the target itself.
        long big = (1L << 40) + 3;
        counter.SetTargetValue(big);
        host.Step(18);
        Assert.NotEqual(big, counter.currentValue);
        host.Step(2);
        Assert.Equal(big, counter.currentValue);
    }
}
