using System.Numerics;
using ArmyRunner.Engine.Desktop;

namespace ArmyRunner.Engine.Desktop.Tests;

public class FogRangeTests
{
    // The shader gets the fog's start and one over its span; the weight it computes from them
    // must be the smooth step from start to end that the scene's settings describe.
    [Theory]
    [InlineData(20f, 60f, 0f, 0f)]          // at the eye
    [InlineData(20f, 60f, 20f, 0f)]         // where the fog starts
    [InlineData(20f, 60f, 40f, 0.5f)]       // half way
    [InlineData(20f, 60f, 30f, 0.15625f)]   // a quarter in: 3t² − 2t³
    [InlineData(20f, 60f, 60f, 1f)]         // where it is whole
    [InlineData(20f, 60f, 500f, 1f)]        // far beyond
    [InlineData(0f, 1f, 0.5f, 0.5f)]        // a short span
    public void WeighsTheFogAsASmoothStep(float start, float end, float distance, float expected)
        => Assert.Equal(expected, LitShader.FogAt(LitShader.FogRange(start, end), distance), 4);

    [Theory]
    [InlineData(0f, 0f)]                    // fog off: the settings' default
    [InlineData(50f, 50f)]                  // an empty span
    [InlineData(60f, 20f)]                  // an inverted one
    [InlineData(float.NaN, 60f)]
    [InlineData(20f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, 60f)]
    public void NoFogFromASpanThatIsNotOne(float start, float end)
    {
        var range = LitShader.FogRange(start, end);
        Assert.Equal(Vector2.Zero, range);
        foreach (float distance in new[] { 0f, 10f, 55f, 1000f })
        {
            Assert.Equal(0f, LitShader.FogAt(range, distance));
        }
    }
}
