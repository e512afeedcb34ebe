/*
 * Checks the rotation and smoothing helpers in `MathUtil` against known results. Angles are in
 * degrees, forward is +Z and up is +Y. Comparisons use a small distance, because the float
 * trigonometry does not give exact values.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Scene;

public class MathTests
{
    /// <summary>
    /// A positive turn about Y takes forward to +X, and a positive turn about X tips it down to -Y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    public void EulerTurnsForwardAsExpected(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), f) < 1e-5f, f.ToString());
    }

    /// <summary>
    /// Angles come back in the 0 to 360 form: 350 must return as 350, not as -10, although both
    /// name the same turn.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 0)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var e = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(x, y, z), e) < 1e-2f, e.ToString());
    }

    [Fact]
    public void LookRotationFacesTheDirection()
    {
        // The direction is not of unit length, so the helper has to cope with that. The up check
        // rules out a rotation that faces correctly but rolls.
        var q = MathUtil.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), f) < 1e-5f);
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0.999f);
    }

    [Fact]
    public void SmoothDampReachesTargetWithoutOvershoot()
    {
        float v = 0f;
        float x = 0f;
        float last = 0f;
        // The velocity in `v` must be carried from call to call. 200 steps of 1/60 s are about 3.3
        // s, many times the 0.2 s smoothing time, so x has settled on 10. Each step may neither
        // fall back nor pass the target.
        for (int i = 0; i < 200; i++)
        {
            x = MathUtil.SmoothDamp(x, 10f, ref v, 0.2f, float.PositiveInfinity, 1f / 60f);
            Assert.True(x >= last && x <= 10f);
            last = x;
        }
        Assert.Equal(10f, x, 3);
    }
}
