using System.Numerics;
using ArmyRunner.Engine;
using ArmyRunner.Game.Tests.App;

namespace ArmyRunner.Game.Tests.UI;

/// <summary>When the coins of an award pop: spread over a group's time at most, never further apart than one coin's interval.</summary>
public sealed class CoinScheduleTests : IDisposable
{
    private readonly AppFixture app = new();

    public void Dispose() => app.Dispose();

    /// <summary>The game times (from the first award) at which coins popped, over <paramref name="seconds"/>.</summary>
    private List<float> PopTimes(float minDt, float groupDuration, params int[] awards)
    {
        var host = app.Host;
        host.FrameDelta = 0.05f;
        host.Step(2);
        var coins = app.Scene.Screens!.Coins;
        coins.minPoppinCoinDT = minDt;
        coins.maxPoppingCoinGroupDuration = groupDuration;
        var source = app.Scene.Core.Transform;
        float start = host.Runtime.Clock.Time;
        var times = new List<float>();
        int popped = coins.CoinsPopped;
        for (int frame = 0; frame < 60; frame++)
        {
            if (frame < awards.Length)
            {
                coins.OnWinCurrency(awards[frame], source);
            }
            host.Step();
            for (; popped < coins.CoinsPopped; popped++)
            {
                times.Add(MathF.Round(host.Runtime.Clock.Time - start, 2));
            }
        }
        return times;
    }

    [Theory]
    [InlineData(0.2f, 1f, new[] { 10 }, new[] { 0.05f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f })]
    [InlineData(0.2f, 1f, new[] { 2 }, new[] { 0.05f, 0.2f })]
    [InlineData(0.2f, 1f, new[] { 1, 1 }, new[] { 0.05f, 0.2f })]
    [InlineData(0.2f, 0f, new[] { 3 }, new[] { 0.05f, 0.05f, 0.05f })]
    [InlineData(0.2f, 1f, new[] { 2, 2 }, new[] { 0.05f, 0.2f, 0.4f, 0.6f })]
    [InlineData(0.2f, 1f, new[] { 0 }, new float[0])]
    public void CoinsPopOnTheirSchedule(float minDt, float groupDuration, int[] awards, float[] expected)
    {
        // Awards come one per frame (0.05 s); a coin due at time t pops on the first frame at or
        // after it, the first of all on the frame after its award. A second award queues behind
        // the first one's coins with the same spacing.
        Assert.Equal(expected, PopTimes(minDt, groupDuration, awards).ToArray());
    }
}
