/*
 * Checks the coin counter's multiplier and the score's 64-bit sum through the events they raise as
 * well as their totals, since listeners receive amounts and not totals.
 */
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Core;

public class CurrenciesAndScoreTests
{
    /// <summary>
    /// Coins won are 10 + 5 = 15, and the amount announced is 15 x (multiplier - 1): 30 for 3, 0
    /// for 1 and -15 for 0. The second MultiplyCurrencies call must change and announce nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 30, 45)]
    [InlineData(1, 0, 15)]
    [InlineData(0, -15, 0)]
    public void MultiplyAnnouncesTheExtraAmountOnce(int multiplier, int announced, int total)
    {
        var c = new CoreCurrenciesController();
        c.Setup(new CoreCurrenciesDef { currencyMultiplier = multiplier });
        var wins = new List<int>();
        int multiplied = 0;
        c.onWinCurrencies += (n, _) => wins.Add(n);
        c.onMultiplyCurrencies += () => multiplied++;
        c.WinCurrency(10, null);
        c.WinCurrency(5, null);
        c.MultiplyCurrencies(null);
        c.MultiplyCurrencies(null);
        Assert.Equal(new[] { 10, 5, announced }, wins);
        Assert.Equal(total, c.CurrenciesWon);
        Assert.Equal(1, multiplied);
        c.Reset();
        Assert.Equal(0, c.CurrenciesWon);
        Assert.False(c.CurrenciesMultiplied);
    }

    [Fact]
    public void ScoreAddsSixtyFourBitsAndReportsTheLowThirtyTwo()
    {
        var host = new HeadlessHost();
        var score = host.Scene.CreateObject("Score").AddComponent<ScoreController>();
        var reported = new List<int>();
        score.onScore.AddListener((n, _, t) =>
        {
            Assert.Equal(ScoreController.ScoreType.DEFAULT_SCORE, t);
            reported.Add(n);
        });
        // Just over 32 bits: the event's int keeps the low half, 7, while Score holds the full
        // value.
        long big = (1L << 32) + 7;
        score.IncScore(big, null, ScoreController.ScoreType.DEFAULT_SCORE);
        score.IncScore(3, null, ScoreController.ScoreType.DEFAULT_SCORE);
        Assert.Equal(big + 3, score.Score);
        Assert.Equal(new[] { 7, 3 }, reported);
    }
}
