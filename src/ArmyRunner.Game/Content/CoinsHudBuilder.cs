using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.UI;

/// <summary>
/// Builds the part of the HUD that no screen switch hides: the coin counter with its icon at
/// the top right, the layer the flying coins cross, the flying coin template and the hand cursor.
/// </summary>
public static class CoinsHudBuilder
{
    public static UIHud Build(SceneObject canvas, CoreDef? coreDef, AudioContent? audio = null)
    {
        var obj = UiKit.Stretch(canvas, "UIHud");
        var hud = obj.AddComponent<UIHud>();

        var pill = UiKit.Pill(obj, "Coins", new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(124f, 40f));
        var icon = UiKit.Icon(pill, "Coin", SpriteShape.Coin, UiColors.Gold, new Vector2(0f, 0.5f), new Vector2(20f, 0f), 34f);
        var value = UiKit.TextAt(pill, "Value", "0", 24f, new Vector2(1f, 0.5f), new Vector2(-46f, 0f), new Vector2(76f, 36f), TextAnchor.MiddleRight);
        value.Color = new Color(1f, 0.95f, 0.75f);

        var coins = obj.AddComponent<UICoins>();
        // The number rises as the first coins land.
        coins.coinsCounter = UiKit.Counter(value, delay: 0.5f, duration: 0.45f);
        coins.currencyTargetPos = icon.GetComponent<RectTransform>();
        var layer = UiKit.Stretch(obj, "FlyingCoins");
        coins.poppingCont = layer.Transform;
        coins.poppingCurrencyPrefab = CoinTemplate();
        coins.minPoppinCoinDT = 0.08f;
        coins.maxPoppingCoinGroupDuration = 0.4f;
        coins.maxPoppingCoinGroupDelta = new Vector3(0.6f, 0.4f, 0.6f);
        if (audio is not null)
        {
            // A bright tick as each coin lands in the counter (the kill itself already sounds).
            coins.collectCoinDoneSFX = new ZORV.KestroToolkit.SFX { clip = audio.Coin, group = audio.Sfx };
        }

        var hand = UiKit.Icon(obj, "Hand", SpriteShape.Hand, new Color(1f, 0.86f, 0.72f), Vector2.Zero, Vector2.Zero, 72f);
        hand.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.92f);
        hand.SceneObject.SetActive(false);
        var display = obj.AddComponent<UIDisplayOnTouch>();
        display.CoreDef = coreDef;
        display.humanHand = hand.SceneObject;
        hud.uiCoins = coins;
        return hud;
    }

    /// <summary>The flying coin: a coin image on a template, flying on an arc (fast sideways, eased upward) back to its pool.</summary>
    private static UIMoveToTarget CoinTemplate()
    {
        var obj = new SceneObject("FlyingCoin");
        obj.AddComponent<ZORV.KestroToolkit.Pooling.PooledObject>();
        var rt = obj.AddComponent<RectTransform>();
        rt.SetAnchor(Vector2.Zero);
        rt.SizeDelta = new Vector2(34f);
        UiKit.Picture(obj, UiColors.Gold, SpriteShape.Coin);
        var move = obj.AddComponent<UIMoveToTarget>();
        move.animDuration = 0.6f;
        move.initialDelay = 0.12f;
        move.destroyOnEnd = true;
        move.autoStart = false;
        move.xCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2.5f, 0f));
        move.yCurve = new AnimationCurve(new Keyframe(0f, 0f, 2.2f, 2.2f), new Keyframe(1f, 1f, 0.4f, 0f));
        obj.SetActive(false);
        return move;
    }
}
