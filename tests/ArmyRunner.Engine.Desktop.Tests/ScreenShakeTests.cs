/*
 * Checks the screen shake at two levels: the static functions that give amplitude and offset for a
 * moment in time, and the instance that takes pulses through Add and moves on through Advance.
 * Advance takes seconds and returns the offset, while Amplitude tells how strong the shake is
 * after that step.
 */
using System.Numerics;
using ArmyRunner.Engine.Desktop;

namespace ArmyRunner.Engine.Desktop.Tests;

public class ScreenShakeTests
{
    /// <summary>
    /// The fade is the strength times the square of the share of time left: 0.5 over 0.2 s, seen at
    /// 0.1 s, gives 0.5 · 0.5² = 0.125. A length of zero gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, 0f, 1f)]
    [InlineData(1f, 0.3f, 0.15f, 0.25f)]
    [InlineData(0.5f, 0.2f, 0.1f, 0.125f)]
    [InlineData(1f, 0.3f, 0.3f, 0f)]
    [InlineData(1f, 0.3f, 5f, 0f)]
    [InlineData(0f, 0.3f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f)]
    public void AmplitudeStartsAtTheStrengthAndFadesToNothingAtTheEnd(float strength, float seconds, float elapsed, float expected)
        => Assert.Equal(expected, ScreenShake.AmplitudeAt(strength, seconds, elapsed), 5);

    [Fact]
    public void AmplitudeNeverRisesAsTheShakeGoesOn()
    {
        float last = float.MaxValue;
        // Runs past the 0.3 s end, so the last value must be exactly 0.
        for (float t = 0f; t <= 0.35f; t += 0.01f)
        {
            float a = ScreenShake.AmplitudeAt(0.8f, 0.3f, t);
            Assert.True(a <= last, $"rose at {t}");
            last = a;
        }
        Assert.Equal(0f, last);
    }

    [Fact]
    public void TheOffsetStaysWithinTheAmplitudeAndMoves()
    {
        var seen = new HashSet<Vector2>();
        for (int frame = 0; frame < 30; frame++)
        {
            var o = ScreenShake.OffsetAt(4f, frame / 60f);
            Assert.InRange(o.X, -4f, 4f);
            Assert.InRange(o.Y, -4f, 4f);
            seen.Add(o);
        }
        Assert.True(seen.Count > 20);
    }

    [Fact]
    public void APulseShakesForItsLengthThenTheViewComesBack()
    {
        var shake = new ScreenShake();
        shake.Add(new VibrationPulse(1f, 0.3f, 255, 300));
        Assert.Equal(1f, shake.Amplitude);
        float biggest = 0f;
        // 0.3 s is 18 frames; after 17 a trace of the shake is left.
        for (int frame = 0; frame < 17; frame++)
        {
            var o = shake.Advance(1f / 60f);
            biggest = MathF.Max(biggest, MathF.Max(MathF.Abs(o.X), MathF.Abs(o.Y)));
            Assert.InRange(MathF.Abs(o.X), 0f, ScreenShake.MaxOffsetPixels);
        }
        Assert.True(biggest > 1f, $"largest offset {biggest} px");
        Assert.True(shake.Amplitude > 0f);
        // One frame would reach the end on paper. The second absorbs the rounding of the summed
        // frame times.
        for (int frame = 0; frame < 2; frame++)
        {
            shake.Advance(1f / 60f);
        }
        Assert.Equal(Vector2.Zero, shake.Advance(1f / 60f));
        Assert.Equal(0f, shake.Amplitude);
    }

    [Fact]
    public void AShortTickStillLastsTheShortestVisibleShake()
    {
        var shake = new ScreenShake();
        shake.Add(0.4f, 0.025f);
        shake.Advance(ScreenShake.MinDurationSeconds * 0.5f);
        // The 0.025 s asked for is raised to the minimum, so half the minimum leaves a quarter of
        // the strength, 0.1.
        Assert.Equal(ScreenShake.AmplitudeAt(0.4f, ScreenShake.MinDurationSeconds, ScreenShake.MinDurationSeconds * 0.5f), shake.Amplitude, 5);
        shake.Advance(ScreenShake.MinDurationSeconds * 0.5f);
        Assert.Equal(0f, shake.Amplitude);
    }

    [Fact]
    public void AWeakerPulseDoesNotCutAStrongShakeShortButAStrongerOneTakesOver()
    {
        var shake = new ScreenShake();
        shake.Add(1f, 0.3f);
        shake.Add(0.3f, 1f);
        Assert.Equal(1f, shake.Amplitude);

        // Once the strong shake has faded below it, the weaker pulse counts.
        shake.Advance(0.25f);
        // 0.05 s of 0.3 s is left, so the strong shake is down to about 0.028 and 0.3 beats it.
        // The comparison is with the present amplitude, not the starting strength.
        shake.Add(0.3f, 1f);
        Assert.Equal(0.3f, shake.Amplitude);
        // A strength over 1 is held at 1, and the NaN pulse below changes nothing.
        shake.Add(2f, 0.2f);
        Assert.Equal(1f, shake.Amplitude);
        shake.Add(float.NaN, 1f);
        Assert.Equal(1f, shake.Amplitude);
    }
}
