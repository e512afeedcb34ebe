/*
 * Follows one won coin from its appearance over an enemy to its arrival at the HUD's counter icon,
 * in the full game scene supplied by the app fixture. The test starts a match, awards a single
 * coin at an enemy's transform and compares screen positions at both ends of the flight.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ArmyRunner.Game.Tests.App;
using ZORV.KestroToolkit.UI;

namespace ArmyRunner.Game.Tests.UI;

/// <summary>Coins won in the world pop over where they were won and fly into the HUD's counter.</summary>
public sealed class CoinFlightTests : IDisposable
{
    private readonly AppFixture app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void ACoinPopsOverTheEnemyAndLandsOnTheCounterIcon()
    {
        var host = app.Host;
        var scene = app.Scene;
        host.Step(2);
        scene.Core.Go();
        host.Step(2);
        var enemy = scene.Dynamic.SceneObject.GetComponentInChildren<EnemySoldier>()!;
        var camera = Camera.Main!;
        var expected = camera.WorldToScreenPoint(enemy.Transform.Position);
        var coins = scene.Screens!.Coins;
        coins.OnWinCurrency(1, enemy.Transform);
        host.Step(1);
        var flying = scene.Screens.Hud.SceneObject.GetComponentsInChildren<UIMoveToTarget>();
        Assert.Single(flying);
        var rect = flying[0].GetComponent<RectTransform>()!;
        var at = rect.GetPivotScreenPoint();
        Assert.True(Vector2.Distance(at, new Vector2(expected.X, expected.Y)) < 1f, $"popped at {at}, enemy at {expected}");
        var target = coins.currencyTargetPos!.GetPivotScreenPoint();
        bool landed = false;
        // Measured inside the callback, at the moment the move reports its end, since the coin is
        // switched off by the time the 60 frames are over. A move that never ends leaves `landed`
        // false.
        flying[0].onMoveDone.AddListener(() => landed = Vector2.Distance(rect.GetPivotScreenPoint(), target) < 1f);
        host.Step(60);
        Assert.True(landed, "the coin landed on the counter's icon");
        Assert.False(flying[0].SceneObject.ActiveSelf);
    }
}
