/*
 * Creates the overlay's object tree in code and gives the parts that play will change to one
 * UIMatchHud, which Build returns. Boxes come from MakeElement, MakePanel adds a background to
 * one, and MakeLabel makes a text that fills its parent. Anchors and pivots are fractions of the
 * parent with (0, 0) at the bottom left and y growing upward, so whatever hangs from the top edge
 * has a negative y offset.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.UI;

/// <summary>
/// Builds the UI root: a canvas laid out for 540 x 960 with the match overlay (level, score,
/// coins, army gauge, status line, action button, sound switch), and makes the engine's touch
/// test follow the game's blocking rule.
/// </summary>
public static class HudBuilder
{
    private static readonly Color PanelColor = new(0.07f, 0.10f, 0.18f, 0.62f);
    private static readonly Color TextColor = Color.White;
    private static readonly Color TextShadow = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Coin = new(0.98f, 0.80f, 0.18f);
    private static readonly Color GaugeBack = new(0.05f, 0.07f, 0.12f, 0.7f);
    private static readonly Color GaugeFill = new(0.25f, 0.58f, 1f);
    private static readonly Color Action = new(0.98f, 0.62f, 0.12f);
    private static readonly Color Status = new(1f, 0.97f, 0.86f);

    public static UIMatchHud Build(SceneObject parent, CoreController core, AppController? app, AppSettings? settings)
    {
        // A parent that is not in a scene yet has no runtime to give, so the current one is used;
        // the right runtime must be current before building under such a parent.
        var runtime = parent.Scene?.Runtime ?? EngineRuntime.Current;
        UIUtils.UseInputBlockers(runtime);
        var root = new SceneObject("UI");
        root.Transform.SetParent(parent.Transform, false);
        root.AddComponent<Canvas>();
        var hudObj = new SceneObject("Hud");
        hudObj.Transform.SetParent(root.Transform, false);
        hudObj.AddComponent<RectTransform>().Stretch();
        var hud = new UIMatchHud { core = core, app = app, settings = settings };

        // Top row: score (left), level (centre), coins (right).
        var score = MakePanel(hudObj, "Score", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(150f, 56f));
        MakeLabel(score, "Caption", "SCORE", 14f, TextAnchor.UpperLeft, new Vector2(14f, -6f), new Color(1f, 1f, 1f, 0.7f));
        hud.scoreLabel = MakeLabel(score, "Value", "0", 28f, TextAnchor.LowerLeft, new Vector2(14f, 6f), TextColor);

        // On the 540-wide layout the top row spans 16 to 166 (score), 185 to 355 (level) and 374
        // to 524 (coins), which leaves only 19 between neighbours.
        var level = MakePanel(hudObj, "Level", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(170f, 56f));
        hud.levelLabel = MakeLabel(level, "Value", "Level 1", 30f, TextAnchor.MiddleCenter, Vector2.Zero, TextColor);

        var coins = MakePanel(hudObj, "Coins", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(150f, 56f));
        var coin = MakeElement(coins, "Coin", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(32f, 32f));
        MakeImage(coin, Coin, 16f);
        hud.coinsLabel = MakeLabel(coins, "Value", "0", 28f, TextAnchor.MiddleRight, new Vector2(-14f, 0f), TextColor);

        // Second row: the sound switch (left) and the army gauge (centre).
        var sound = MakePanel(hudObj, "Sound", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -84f), new Vector2(110f, 40f));
        hud.soundButton = sound.AddComponent<Button>();
        hud.soundLabel = MakeLabel(sound, "Label", "Sound on", 18f, TextAnchor.MiddleCenter, Vector2.Zero, TextColor);

        // Hung 86 down and 36 tall, the gauge has its middle at 104, in line with the sound switch
        // (84 + 40 / 2).
        var gauge = MakeElement(hudObj, "Army", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -86f), new Vector2(240f, 36f));
        MakeImage(gauge, GaugeBack, 18f);
        // Both x anchors are 0, so the width is the size's x alone and starts at 0, an empty
        // gauge; the y anchors run from 0 to 1, so the height follows the gauge. The pivot on the
        // left edge makes a growing width extend to the right.
        var fill = MakeElement(gauge, "Fill", Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 0f));
        MakeImage(fill, GaugeFill, 18f);
        hud.stockFill = fill.GetComponent<RectTransform>();
        hud.stockLabel = MakeLabel(gauge, "Count", "Army 0 / 0", 18f, TextAnchor.MiddleCenter, Vector2.Zero, TextColor);

        // Centre: the status line and, below it, the action button.
        var status = MakeElement(hudObj, "Status", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(-40f, 90f));
        // The anchors span the full width, so the size's x of -40 is a difference: 540 - 40 = 500
        // wide.
        hud.statusLabel = status.AddComponent<Label>();
        hud.statusLabel.Color = Status;
        hud.statusLabel.ShadowColor = TextShadow;
        hud.statusLabel.FontSize = hud.hintFontSize;

        var actionObj = MakeElement(hudObj, "Action", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(220f, 72f));
        hud.actionGroup = actionObj.AddComponent<CanvasGroup>();
        MakeImage(actionObj, Action, 36f);
        hud.actionButton = actionObj.AddComponent<Button>();
        hud.actionLabel = MakeLabel(actionObj, "Label", "PLAY", 34f, TextAnchor.MiddleCenter, Vector2.Zero, TextColor);

        // Attached last, so that whatever the component does on being attached finds its labels,
        // buttons and gauge already set.
        hudObj.AttachComponent(hud);
        return hud;
    }

    private static SceneObject MakeElement(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    /// <summary>A rounded dark panel anchored at a corner (its pivot at that corner).</summary>
    private static SceneObject MakePanel(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        // anchorMin doubles as the pivot, so the position runs between matching corners: (-16,
        // -16) at (1, 1) puts the panel's top-right corner 16 in from both edges.
        var obj = MakeElement(parent, name, anchorMin, anchorMax, anchorMin, position, size);
        MakeImage(obj, PanelColor, 14f);
        return obj;
    }

    private static Image MakeImage(SceneObject obj, Color color, float radius)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A label filling its parent, inset by the offset's size on the side it is aligned to.</summary>
    private static Label MakeLabel(SceneObject parent, string name, string text, float size, TextAnchor alignment, Vector2 offset, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.Stretch();
        // Moves the whole rectangle rather than shrinking it, so the sign must point inward from
        // the aligned side: 14 for left-aligned text, -14 for right-aligned.
        rt.AnchoredPosition = offset;
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        label.ShadowColor = TextShadow;
        return label;
    }
}
