using System.Collections;
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.Pooling;
using ZORV.KestroToolkit.UI;

/// <summary>
/// The HUD's coin counter and its flying coins: each coin the match awards pops up over the
/// point in the world where it was won, spread in time and space, and flies into the counter,
/// which follows the saved balance after its own delay. Lives with the HUD for the whole run.
/// </summary>
public sealed class UICoins : Component
{
    [Authored]
    internal UIIncrementableCounter? coinsCounter;

    [Authored]
    internal UIMoveToTarget? poppingCurrencyPrefab;

    [Authored]
    internal RectTransform? currencyTargetPos;

    [Authored]
    internal Transform? poppingCont;

    [Authored]
    internal float minPoppinCoinDT;

    [Authored]
    internal float maxPoppingCoinGroupDuration;

    [Authored]
    internal Vector3 maxPoppingCoinGroupDelta;

    [Authored]
    internal SFX? collectCoinSFX;

    [Authored]
    internal SFX? collectCoinDoneSFX;

    private AppController? appController;
    private float nextPoppingCoinMinTime;
    private readonly Action arrivalSound;

    public UICoins() => arrivalSound = PlayArrival;

    /// <summary>Coins popped so far (for the developer overlay and tests).</summary>
    public int CoinsPopped { get; private set; }

    public void Setup(AppController app)
    {
        appController = app;
        RefreshCurrency();
        if (coinsCounter != null)
        {
            coinsCounter.Init(app.GetCurrencies());
        }
        app.onCurrenciesChanged.AddListener(RefreshCurrency);
        if (app.coreGame != null)
        {
            app.coreGame.currenciesController.onWinCurrencies += OnWinCurrency;
        }
    }

    protected override void OnDestroy()
    {
        if (appController == null)
        {
            return;
        }
        appController.onCurrenciesChanged.RemoveListener(RefreshCurrency);
        if (appController.coreGame != null)
        {
            appController.coreGame.currenciesController.onWinCurrencies -= OnWinCurrency;
        }
    }

    public void RefreshCurrency()
    {
        if (coinsCounter != null && appController != null)
        {
            coinsCounter.SetTargetValue(appController.GetCurrencies());
        }
    }

    public void OnWinCurrency(int count, Transform? from)
    {
        float dt = minPoppinCoinDT;
        if (count >= 2)
        {
            dt = Math.Clamp(maxPoppingCoinGroupDuration / count, 0f, minPoppinCoinDT);
        }
        var offset = Vector3.Zero;
        var random = Runtime.Random;
        var d = maxPoppingCoinGroupDelta;
        for (int i = 0; i < count; i++)
        {
            float now = Runtime.Clock.Time;
            float delay = now < nextPoppingCoinMinTime ? nextPoppingCoinMinTime - now : 0f;
            StartRoutine(PopCoin(delay, from, offset));
            offset = new Vector3(random.Range(-d.X, d.X), random.Range(-d.Y, d.Y), random.Range(-d.Z, d.Z));
            nextPoppingCoinMinTime = now + delay + dt;
        }
        if (collectCoinSFX is not null)
        {
            collectCoinSFX.Play(SceneObject);
        }
    }

    /// <summary>
    /// One coin: waits its turn, pops over where it was won and flies into the counter. The
    /// source's position is read at once, so a source that moves or is destroyed meanwhile does
    /// not matter.
    /// </summary>
    public IEnumerator PopCoin(float delay, Transform? from, Vector3 delta)
    {
        // A coin won from a control of the UI (a reward button) starts on that control.
        var uiSource = from != null ? from.SceneObject.GetComponent<RectTransform>() : null;
        if (uiSource != null)
        {
            var point = uiSource.GetPivotScreenPoint() + new Vector2(delta.X * UiSpreadPixels, delta.Y * UiSpreadPixels);
            return PopCoinAt(delay, Vector3.Zero, placed: false, delta, screenPoint: point);
        }
        return PopCoinAt(delay, from != null ? from.Position : Vector3.Zero, from != null, delta, screenPoint: null);
    }

    /// <summary>Screen pixels of spread per world unit of <see cref="maxPoppingCoinGroupDelta"/> for coins won from a UI control.</summary>
    private const float UiSpreadPixels = 60f;

    private IEnumerator PopCoinAt(float delay, Vector3 origin, bool placed, Vector3 delta, Vector2? screenPoint)
    {
        if (delay > 0f)
        {
            yield return new WaitSeconds(delay);
        }
        if (poppingCurrencyPrefab == null)
        {
            yield break;
        }
        var coin = PoolsManager.InstantiatePrefab(poppingCurrencyPrefab, poppingCont, Vector3.Zero, Quaternion.Identity, startActive: false);
        VaryPath(coin.xCurve);
        var rect = coin.GetComponent<RectTransform>();
        if (rect != null && screenPoint is { } onScreen)
        {
            rect.AnchoredPosition = rect.AnchoredPositionAt(onScreen);
        }
        else if (rect != null && placed)
        {
            UIUtils.AlignToWorldPosition(origin + delta, rect);
        }
        coin.target = currencyTargetPos;
        coin.SceneObject.SetActive(true);
        coin.onMoveDone.RemoveListener(arrivalSound);
        coin.onMoveDone.AddListener(arrivalSound);
        coin.StartMove();
        CoinsPopped++;
    }

    private void VaryPath(AnimationCurve curve)
    {
        int last = curve.Length - 1;
        if (last < 0)
        {
            return;
        }
        var key = curve[last];
        key.InTangent = Runtime.Random.Range(0f, 5f);
        curve.MoveKey(last, key);
    }

    private void PlayArrival()
    {
        if (collectCoinDoneSFX is not null)
        {
            collectCoinDoneSFX.Play(SceneObject);
        }
    }
}
