/*
 * Checks animation curves through their public surface: evaluating between, at and outside the
 * keys, the factory methods, and editing keys. Expected numbers are worked out by hand from the
 * cubic Hermite formula, so they do not lean on the curve's own code. The last test goes through
 * the engine's Instantiate, because a curve held by a component must be copied along with it.
 */
namespace ArmyRunner.Engine.Tests.Animation;

public class AnimationCurveTests
{
    /// <summary>
    /// The segments differ in length (1 and 2) and the middle key's in and out tangents differ (2
    /// and -1), so mixing up either one changes the result.
    /// </summary>
    private static AnimationCurve ThreeKeys() => new(
        new Keyframe(0f, 1f, 0f, 0f),
        new Keyframe(1f, 3f, 2f, -1f),
        new Keyframe(3f, -2f, 0f, 0f));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 3f)]
    [InlineData(3f, -2f)]
    public void EvaluatesToTheKeyValueAtEachKey(float time, float expected)
        => Assert.Equal(expected, ThreeKeys().Evaluate(time), 5);

    // Hermite with p0, p1 and tangents m0, m1 over a segment of length d, at s:
    // (2s³-3s²+1)p0 + (s³-2s²+s)d·m0 + (-2s³+3s²)p1 + (s³-s²)d·m1.
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f, 0.5f, 0.5f)]        // flat ends: symmetric ease
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f, 0.25f, 0.15625f)]
    [InlineData(0f, 1f, 0f, 2f, 1f, 0f, 0.5f, 0.75f)]       // a steep start pulls the middle up
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 0.5f, 0f)]          // the tangents cancel in the middle
    [InlineData(2f, 4f, 0f, 1f, 4f, 1f, 3f, 2f)]            // d = 2: 0.125·2·1 + 0.5·4 - 0.125·2·1
    [InlineData(2f, 4f, 0f, 1f, 4f, 1f, 2.5f, 0.8125f)]     // s = 0.25: 0.140625·2 + 0.15625·4 - 0.046875·2
    public void InterpolatesBetweenKeysWithCubicHermite(float t0, float t1, float v0, float out0, float v1, float in1, float at, float expected)
    {
        // The first key's in tangent and the last key's out tangent lie outside the segment, so
        // they stay 0.
        var curve = new AnimationCurve(new Keyframe(t0, v0, 0f, out0), new Keyframe(t1, v1, in1, 0f));
        Assert.Equal(expected, curve.Evaluate(at), 4);
    }

    [Fact]
    public void ALookUpPicksTheSegmentHoldingTheTime()
    {
        var curve = ThreeKeys();
        // Second segment [1, 3]: p0 = 3, m0 = -1, p1 = -2, m1 = 0, d = 2, s = 0.5.
        float expected = (0.5f * 3f) + (0.125f * 2f * -1f) + (0.5f * -2f);
        // This comes to 1.5 - 0.25 - 1 = 0.25. Taking the middle key's in tangent of 2 by mistake
        // would give 1.
        Assert.Equal(expected, curve.Evaluate(2f), 5);
    }

    [Theory]
    [InlineData(CurveWrapMode.Clamp, -0.5f, 0f)]
    [InlineData(CurveWrapMode.Clamp, 1.5f, 2f)]
    [InlineData(CurveWrapMode.Loop, 1.25f, 0.5f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 1.5f)]
    [InlineData(CurveWrapMode.Loop, 3.5f, 1f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 1.5f)]
    [InlineData(CurveWrapMode.PingPong, 2.5f, 1f)]
    [InlineData(CurveWrapMode.PingPong, -0.25f, 0.5f)]
    public void WrapsTimesOutsideTheKeys(CurveWrapMode mode, float time, float expected)
    {
        // The value is twice the wrapped time, so it shows where the time landed. At 1.25, Loop
        // goes to 0.25 and gives 0.5, while PingPong turns back to 0.75 and gives 1.5. At -0.25,
        // Loop lands on 0.75 and PingPong on 0.25.
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        curve.PreWrapMode = mode;
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void FactoriesMakeLineEaseAndConstant()
    {
        var line = AnimationCurve.Linear(0f, 10f, 2f, 20f);
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        var constant = AnimationCurve.Constant(0f, 1f, 7f);

        Assert.Equal(13f, line.Evaluate(0.6f), 4);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // The ease gives 3 · 0.1² - 2 · 0.1³ = 0.028 here.
        Assert.True(ease.Evaluate(0.1f) < 0.1f, "an ease starts slower than a line");
        Assert.Equal(7f, constant.Evaluate(0.3f));
    }

    [Fact]
    public void EmptySingleAndSteppedCurves()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        // A single key gives its value even at a time before it.
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1f, 4f)).Evaluate(-3f));
        // An infinite out tangent holds the key's value right up to the next key, where it jumps.
        var stepped = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, stepped.Evaluate(0.99f));
        Assert.Equal(5f, stepped.Evaluate(1f));
    }

    [Fact]
    public void KeysStaySortedWhenAddedMovedOrRemoved()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 1f), new Keyframe(0f, 0f));
        Assert.Equal(0f, curve[0].Time);

        Assert.Equal(1, curve.AddKey(0.5f, 9f));
        // A second key at a taken time is refused with -1. The list of times below would show a
        // duplicate had it been added.
        Assert.Equal(-1, curve.AddKey(0.5f, 3f));
        // Moving the key from 0.5 to 2 carries it past the one at 1, so its index changes from 1
        // to 2. Callers must go on with the returned index.
        int moved = curve.MoveKey(1, new Keyframe(2f, 2f));
        Assert.Equal(2, moved);
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));

        curve.RemoveKey(0);
        Assert.Equal(2, curve.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(5));
    }

    [Fact]
    public void ChangingAKeyOfAnInstanceLeavesTheTemplateCurveAlone()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("Coin");
        template.SetActive(false);
        var holder = template.AddComponent<CurveHolder>();
        holder.curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        var copy = host.Runtime.Instantiate(holder);
        var last = copy.curve[1];
        last.InTangent = 4f;
        // The key keeps its time, so it stays at index 1 with the new tangent.
        copy.curve.MoveKey(1, last);

        Assert.NotSame(holder.curve, copy.curve);
        // The straight line from (0, 0) to (1, 1) has slope 1, which the template must still hold.
        Assert.Equal(1f, holder.curve[1].InTangent);
        Assert.Equal(4f, copy.curve[1].InTangent);
    }

    /// <summary>
    /// Carries a curve in a public field, so that Instantiate has one to copy.
    /// </summary>
    public sealed class CurveHolder : Component
    {
        public AnimationCurve curve = new();
    }
}
