using System.Numerics;
using ArmyRunner.Engine;
using ArmyRunner.Game.Tests.App;
using ZORV.KestroToolkit.UI;

namespace ArmyRunner.Game.Tests.UI;

/// <summary>
/// The victory screen's coin multiplier on the real scene: offered for a rewarded advertisement
/// while one is ready and the match won coins, once per victory, paid only for a watched one.
/// </summary>
public sealed class VictoryMultiplierTests : IDisposable
{
    private readonly AppFixture app = new();

    public VictoryMultiplierTests() => Host.Step(2);

    public void Dispose() => app.Dispose();

    private HeadlessHost Host => app.Host;

    private ScreenSet Screens => app.Scene.Screens!;

    private CoreController Core => app.Scene.Core;

    private SimulatedAdsSdk Ads => Host.Runtime.GetSystem<SimulatedAdsSdk>()!;

    private UIMenuBase? Top => Screens.Menus.PopupStack.Count > 0 ? Screens.Menus.PopupStack[^1] : null;

    private static Vector2 CentreOf(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect().Center;

    private void Tap(Selectable control)
    {
        Assert.True(control.SceneObject.ActiveInHierarchy, control.SceneObject.Name + " is not shown");
        Assert.Same(control, UISystem.Of(Host.Runtime).ButtonAt(CentreOf(control)));
        Host.HoldAt(CentreOf(control), 2);
    }

    private void Seconds(float s) => Host.Step((int)MathF.Ceiling(s * 60f));

    private int FlyingCoins() => Screens.Hud.SceneObject.GetComponentsInChildren<UIMoveToTarget>().Count;

    /// <summary>Plays a match that wins <paramref name="coins"/> coins, then wins it: the victory screen is up.</summary>
    private void WinWithCoins(int coins)
    {
        // Past the advertising service's start-up, so that a rewarded advertisement is ready.
        Seconds(3f);
        Tap(Screens.Play);
        Host.Step(2);
        if (coins > 0)
        {
            Core.currenciesController.WinCurrency(coins, Core.CurrentPlayer!.Transform);
        }
        Seconds(1.5f);
        Core.GameStateMachine.SetState(Core.GS_WON);
        Host.Step(2);
        Assert.Same(Screens.Victory, Top);
    }

    private void WatchToTheEnd()
    {
        Assert.True(Ads.Overlay.IsShowing, "the rewarded advertisement is on screen");
        Assert.True(Host.RunUntil(() => Ads.Overlay.CloseButton!.ActiveInHierarchy, 600));
        Tap(Ads.Overlay.CloseButton!.GetComponent<Selectable>()!);
        Host.Step(3);
    }

    [Fact]
    public void AWatchedAdvertisementMultipliesTheMatchsCoinsWhichFlyToTheCounterAndAreSaved()
    {
        WinWithCoins(12);
        int factor = Core.currenciesController.Def.currencyMultiplier;
        Assert.True(factor > 1, "the game's definition multiplies");
        Assert.True(Screens.Victory.MultiplyOffered);
        // On the button itself, though it was written while the offer was still hidden.
        var label = Screens.Multiply.SceneObject.GetComponentsInChildren<Label>().Single();
        Assert.Equal("COINS x" + factor, label.Text);
        long balance = app.App.GetCurrencies();
        int popped = Screens.Coins.CoinsPopped;

        Tap(Screens.Multiply);
        Assert.False(Screens.Victory.MultiplyOffered, "the offer waits for the advertisement's answer");
        WatchToTheEnd();

        Assert.Equal(12 * factor, Core.currenciesController.CurrenciesWon);
        Assert.True(Core.currenciesController.CurrenciesMultiplied);
        Assert.Equal(balance + (12 * (factor - 1)), app.App.GetCurrencies());
        Assert.False(Screens.Multiply.SceneObject.ActiveInHierarchy, "the offer is gone once taken");
        Seconds(0.6f);
        Assert.True(FlyingCoins() > 0, "the extra coins fly to the counter");
        Assert.Equal(popped + (12 * (factor - 1)), Screens.Coins.CoinsPopped);
        Seconds(3f);
        Assert.Equal(app.App.GetCurrencies(), Screens.Coins.coinsCounter!.currentValue);

        // Once per victory: a new rewarded advertisement being ready does not bring it back.
        Seconds(3f);
        Assert.True(Ads.IsReady("rewardedVideo"));
        Assert.False(Screens.Victory.MultiplyOffered);
        Tap(Screens.Continue);
        Assert.True(Host.RunUntil(() => ReferenceEquals(Top, Screens.MainMenu), 900));

        // The saved record holds the multiplied coins: a fresh start of the app reads them back.
        var restarted = new AppFixture(app.Folder);
        restarted.Host.Step(2);
        Assert.Equal(balance + (12 * (factor - 1)), restarted.App.GetCurrencies());
    }

    [Fact]
    public void AnAdvertisementThatFailsPaysNothingAndTheOfferStays()
    {
        WinWithCoins(10);
        long balance = app.App.GetCurrencies();
        Ads.Settings.failShow = true;
        Tap(Screens.Multiply);
        Seconds(2f);
        Assert.False(Ads.Overlay.IsShowing);
        Assert.Equal(10, Core.currenciesController.CurrenciesWon);
        Assert.False(Core.currenciesController.CurrenciesMultiplied);
        Assert.Equal(balance, app.App.GetCurrencies());
        Ads.Settings.failShow = false;
        Assert.True(Host.RunUntil(() => Screens.Victory.MultiplyOffered, 300), "the offer comes back once an advertisement is ready");
        Assert.True(Screens.Multiply.IsInteractable());
    }

    // The offer is up only when it pays: coins won, a factor above one, an advertisement ready.
    [Theory]
    [InlineData(8, 3, 1f, true)]
    [InlineData(0, 3, 1f, false)]
    [InlineData(8, 1, 1f, false)]
    [InlineData(8, 0, 1f, false)]
    [InlineData(8, 3, 0f, false)]
    public void TheOfferIsShownOnlyWhenItCanPay(int coins, int factor, float fillRate, bool offered)
    {
        Core.currenciesController.Def.currencyMultiplier = factor;
        Ads.Settings.fillRate = fillRate;
        WinWithCoins(coins);
        Seconds(1f);
        Assert.Equal(offered, Screens.Victory.MultiplyOffered);
        Assert.Equal(offered, Screens.Multiply.SceneObject.ActiveInHierarchy);
        Assert.True(Screens.Continue.SceneObject.ActiveInHierarchy, "continue is always there");
    }

    [Fact]
    public void TheNextVictoryOffersTheMultiplierAgain()
    {
        WinWithCoins(5);
        Tap(Screens.Multiply);
        WatchToTheEnd();
        Assert.Equal(5 * Core.currenciesController.Def.currencyMultiplier, Core.currenciesController.CurrenciesWon);
        Tap(Screens.Continue);
        Assert.True(Host.RunUntil(() => ReferenceEquals(Top, Screens.MainMenu), 900));
        if (Ads.Overlay.IsShowing)
        {
            Assert.True(Host.RunUntil(() => Ads.Overlay.SkipButton!.ActiveInHierarchy, 600));
            Tap(Ads.Overlay.SkipButton!.GetComponent<Selectable>()!);
        }
        Assert.Equal(0, Core.currenciesController.CurrenciesWon);
        WinWithCoins(4);
        Seconds(1f);
        Assert.True(Screens.Victory.MultiplyOffered);
    }
}
