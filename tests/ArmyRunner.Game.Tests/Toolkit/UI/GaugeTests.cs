/*
 * Steps UIIncrementableGauge one frame at a time and checks its level, its value and what the fill
 * image and bar show. SetTargetValue names a value and a level to glide to, whereas
 * QuickResetToLevel jumps there and makes it the new target. When the levels differ, the gauge
 * first changes level, smoothly or one level a frame, and then settles on the value. The
 * constructor's speeds and the frame length together give every expected number.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.UI;

namespace ArmyRunner.Game.Tests.Toolkit.UI;

/// <summary>The animated gauge: its glide, its level roll-overs and its display, on frames of 1/8 s.</summary>
public sealed class GaugeTests
{
    private const float Frame = 1f / 8f;

    private readonly HeadlessHost host = new(Frame);
    private readonly UIIncrementableGauge gauge;
    private readonly RectTransform bar;
    private readonly Image fill;

    public GaugeTests()
    {
        // Wired while inactive, as a builder does: creation runs when it goes live.
        var obj = host.Scene.CreateObject("Gauge");
        obj.SetActive(false);
        bar = host.Scene.CreateObject("Bar", obj.Transform).AddComponent<RectTransform>();
        bar.AnchorMax = new Vector2(0.25f, 0.75f);
        fill = obj.AddComponent<Image>();
        gauge = obj.AddComponent<UIIncrementableGauge>();
        gauge.gaugeRect = bar;
        gauge.gaugeImage = fill;
        gauge.x = true;
        // At 1/8 s a frame these speeds move the value by 0.125 when rising, 0.25 when falling and
        // 0.5 while it passes through levels.
        gauge.incSpeed = 1f;
        gauge.decSpeed = 2f;
        gauge.levelincSpeed = 4f;
        // The fill and the bar's anchor start away from zero so that the reset at creation can be
        // seen.
        fill.FillAmount = 0.6f;
        obj.SetActive(true);
    }

    private (int Level, float Value) Step()
    {
        host.Step();
        return (gauge.CurrentLevel, gauge.CurrentValue);
    }

    [Fact]
    public void AtCreationItShowsEmptyAtLevelZero()
    {
        Assert.Equal(0, gauge.CurrentLevel);
        Assert.Equal(0f, gauge.CurrentValue);
        Assert.Equal(0f, fill.FillAmount);
        // Only the chosen axis follows the value.
        Assert.Equal(new Vector2(0f, 0.75f), bar.AnchorMax);
    }

    // Rising at 1 per second and falling at 2 per second, frames of 1/8 s.
    [Theory]
    [InlineData(0f, 0.5f, new[] { 0.125f, 0.25f, 0.375f, 0.5f, 0.5f })]
    [InlineData(0.2f, 0.3f, new[] { 0.3f, 0.3f })]
    [InlineData(1f, 0.4f, new[] { 0.75f, 0.5f, 0.4f, 0.4f })]
    [InlineData(0.5f, 0f, new[] { 0.25f, 0f, 0f })]
    public void GlidesAtItsSpeedAndStopsOnTheTarget(float start, float target, float[] frames)
    {
        // Puts value and target at the start without a glide, so the first frame moves from a
        // known point.
        gauge.QuickResetToLevel(0, start);
        gauge.SetTargetValue(target, 0);
        foreach (float expected in frames)
        {
            var (level, value) = Step();
            Assert.Equal(0, level);
            // The last move is cut short at the target: 0.2 + 0.125 would be 0.325 but stops at
            // 0.3, and 0.5 - 0.25 stops at 0.4. The repeated final entry checks that the value
            // then rests.
            Assert.Equal(expected, value, 5);
            Assert.Equal(expected, fill.FillAmount, 5);
        }
    }

    [Fact]
    public void SmoothLevelUpFillsRestartsFromEmptyAndThenRisesToTheTarget()
    {
        gauge.smoothLevelUp = true;
        gauge.QuickResetToLevel(0, 0.25f);
        // From 0.25 the first frame reaches 0.75; the second would reach 1.25, so the gauge enters
        // level 1 at 0 and drops the surplus 0.25 instead of carrying it over. Level 1 takes two
        // frames, 0.5 and then full.
        gauge.SetTargetValue(0.5f, 2);
        // Level roll-overs at 4 per second (0.5 a frame), then 1 per second within level 2.
        var expected = new (int, float)[]
        {
            (0, 0.75f), (1, 0f), (1, 0.5f), (2, 0f), (2, 0.125f), (2, 0.25f), (2, 0.375f), (2, 0.5f), (2, 0.5f),
        };
        foreach (var step in expected)
        {
            var (level, value) = Step();
            Assert.Equal(step.Item1, level);
            Assert.Equal(step.Item2, value, 5);
        }
    }

    [Fact]
    public void WithoutSmoothLevelUpEachFrameClimbsOneLevelShowingTheFinalTarget()
    {
        gauge.QuickResetToLevel(0, 0.3f);
        // No fill or drain happens between levels: 0.3 jumps to 0.5 on the first frame, and only
        // the level still needs a second one.
        gauge.SetTargetValue(0.5f, 2);
        Assert.Equal((1, 0.5f), Step());
        Assert.Equal((2, 0.5f), Step());
        Assert.Equal((2, 0.5f), Step());
    }

    [Fact]
    public void SmoothLevelDownDrainsRestartsFromFullAndFallsToTheTarget()
    {
        gauge.smoothLevelDown = true;
        gauge.QuickResetToLevel(3, 0.5f);
        // The value 0.5 is the same on both levels, but the level differs, so the gauge still has
        // to drain and refill rather than rest.
        gauge.SetTargetValue(0.5f, 2);
        // Draining 0.5 at 4 per second empties in one frame; then 2 per second within level 2.
        var expected = new (int, float)[] { (2, 1f), (2, 0.75f), (2, 0.5f), (2, 0.5f) };
        foreach (var step in expected)
        {
            var (level, value) = Step();
            Assert.Equal(step.Item1, level);
            Assert.Equal(step.Item2, value, 5);
        }
    }

    [Fact]
    public void TargetsAreClampedButAQuickResetKeepsTheRawValue()
    {
        gauge.SetTargetValue(1.7f, 0);
        Assert.Equal(1f, gauge.TargetValue);
        // The reset stores 1.7 as both target and value; the limit of 1 is applied only when the
        // image and bar are drawn.
        gauge.QuickResetToLevel(0, 1.7f);
        Assert.Equal(1.7f, gauge.TargetValue);
        Assert.Equal(1.7f, gauge.CurrentValue);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal(1f, bar.AnchorMax.X);
    }

    [Fact]
    public void AtTheTargetItKeepsReapplyingTheSameDisplay()
    {
        gauge.QuickResetToLevel(0, 0.5f);
        Step();
        // Both displays are disturbed from outside while the value is at rest. The next frame
        // overwrites them, so other code can't keep its own fill or anchor on a live gauge.
        fill.FillAmount = 0.9f;
        bar.AnchorMax = new Vector2(0.1f, 0.75f);
        Step();
        Assert.Equal(0.5f, fill.FillAmount);
        Assert.Equal(0.5f, bar.AnchorMax.X);
    }

    [Theory]
    [InlineData(0f, 0.2f, 0.8f, 0.2f)]
    [InlineData(1f, 0.2f, 0.8f, 0.8f)]
    [InlineData(0.5f, 0.2f, 0.8f, 0.5f)]
    [InlineData(-1f, 0.2f, 0.8f, 0.2f)]
    [InlineData(2f, 0.2f, 0.8f, 0.8f)]
    public void TheDisplayMapsTheClampedValueBetweenTheFillRatios(float value, float min, float max, float shown)
    {
        gauge.imageMinFillRatio = min;
        gauge.imageMaxFillRatio = max;
        gauge.y = true;
        // Draws at once, with no frame stepped. The value is first held to 0..1 and then placed
        // between the ratios: 0.5 gives 0.2 + 0.5 × 0.6 = 0.5, and 2 counts as 1 and gives 0.8.
        gauge.SetRawValue(value);
        Assert.Equal(shown, fill.FillAmount, 5);
        Assert.Equal(new Vector2(shown, shown), bar.AnchorMax);
    }

    [Fact]
    public void WithNeitherRectNorImageTheValueIsStillTracked()
    {
        gauge.gaugeRect = null;
        gauge.gaugeImage = null;
        // Two frames of 0.125 reach the target, which shows that the missing displays don't stop
        // the glide.
        gauge.SetTargetValue(0.25f, 0);
        Step();
        Step();
        Assert.Equal(0.25f, gauge.CurrentValue, 5);
    }

    [Fact]
    public void AnInactiveGaugeStandsStillAndResumesWhereItStood()
    {
        gauge.SetTargetValue(1f, 0);
        Step();
        gauge.SceneObject.SetActive(false);
        host.Step(4);
        Assert.Equal(0.125f, gauge.CurrentValue, 5);
        gauge.SceneObject.SetActive(true);
        // One frame adds one step of 0.125; the four frames spent inactive are not made up.
        Step();
        Assert.Equal(0.25f, gauge.CurrentValue, 5);
    }
}
