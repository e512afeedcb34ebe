using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.UI;

/// <summary>
/// Builds the in-match HUD: a slim top row (level, the section strip, the score under it) that
/// leaves the track ahead visible, and the soldier stock with its bar at the bottom.
/// </summary>
public static class HudScreenBuilder
{
    public static UICoreGame Build(SceneObject canvas)
    {
        var menu = ScreensBuilder.Screen<UICoreGame>(canvas, "UICoreGame", startHidden: true);
        var obj = menu.SceneObject;

        var levelPill = UiKit.Pill(obj, "Level", new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(124f, 40f));
        menu.level = UiKit.Counter(UiKit.Text(levelPill, "Value", "LEVEL 1", 21f), format: UiText.Level, pop: false);

        menu.sections = BuildStrip(obj);

        // Off the track, on the left, under the level: the enemies ahead stay in sight.
        var score = UiKit.TextAt(obj, "Score", "0", 40f, new Vector2(0f, 1f), new Vector2(14f, -82f), new Vector2(150f, 48f), TextAnchor.MiddleLeft);
        // Pivoted on its left edge: the pop of a rising score grows it away from the screen's edge.
        score.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        score.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        menu.score = UiKit.Counter(score, duration: 0.25f);

        menu.stock = BuildStock(obj);
        return menu;
    }

    /// <summary>The level's number, a dot per section (done, current, ahead) and the next level's number.</summary>
    private static UILevelSectionsProgression BuildStrip(SceneObject parent)
    {
        var strip = UiKit.Element(parent, "Sections", new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(236f, 34f), new Vector2(0.5f));
        var line = UiKit.Element(strip, "Line", new Vector2(0.5f), Vector2.Zero, new Vector2(190f, 8f), new Vector2(0.5f));
        UiKit.Picture(line, UiColors.Panel, SpriteShape.Panel, 4f);
        var progression = strip.AddComponent<UILevelSectionsProgression>();
        var start = Marker(strip, "Start", 34f, withLevel: true);
        start.GetComponent<RectTransform>()!.SetAnchor(new Vector2(0f, 0.5f));
        var cont = UiKit.Element(strip, "Markers", new Vector2(0.5f), new Vector2(17f, 0f), new Vector2(202f, 34f), new Vector2(0.5f));
        var template = Marker(null, "Section", 22f, withLevel: true);
        progression.startSection = start;
        progression.sectionPrefab = template;
        progression.sectionsCont = cont.Transform;
        return progression;
    }

    /// <summary>A section marker: a disc that fills green when done and grows while current; the end markers show a level number.</summary>
    private static UISection Marker(SceneObject? parent, string name, float size, bool withLevel)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }
        var rt = obj.AddComponent<RectTransform>();
        rt.SetAnchor(new Vector2(0.5f));
        rt.SizeDelta = new Vector2(size);
        var disc = UiKit.Picture(obj, new Color(0.2f, 0.24f, 0.36f, 0.9f), SpriteShape.Circle);
        disc.OutlineColor = new Color(1f, 1f, 1f, 0.85f);
        disc.OutlineWidth = 3f;
        var tint = obj.AddComponent<UITintOnFloat>();
        tint.image = disc;
        tint.from = disc.Color;
        tint.to = UiColors.Done;
        var glowObj = UiKit.Stretch(obj, "Current", -5f);
        var glow = UiKit.Picture(glowObj, Color.Clear, SpriteShape.Ring);
        var glowTint = obj.AddComponent<UITintOnFloat>();
        glowTint.image = glow;
        glowTint.property = "current";
        glowTint.from = new Color(1f, 0.8f, 0.16f, 0f);
        glowTint.to = UiColors.Gold;
        var section = obj.AddComponent<UISection>();
        var animator = obj.AddComponent<Animator>();
        animator.useUnscaledTime = true;
        animator.Controller = MarkerLook;
        section.anim = animator;
        if (withLevel)
        {
            // Hidden until a number is set: only the strip's ends carry one.
            var holder = UiKit.Stretch(obj, "Level");
            var label = UiKit.Text(holder, "Value", "", size * 0.5f);
            section.levelTxt = label.SceneObject.AddComponent<TextWrapper>();
            section.levelCont = holder;
            holder.SetActive(false);
        }
        return section;
    }

    private static readonly AnimatorController MarkerLook = BuildMarkerLook();

    private static AnimatorController BuildMarkerLook()
    {
        var c = new AnimatorController("SectionMarker").AddBool(UISection.CurrentParameter).AddBool(UISection.CompleteParameter);
        c.AddMotion(new AnimatorMotion { parameter = UISection.CompleteParameter, channel = MotionChannel.Float, property = UITintOnFloat.Property, kind = MotionKind.Hold, amplitude = 1f, duration = 0.25f });
        c.AddMotion(new AnimatorMotion { parameter = UISection.CurrentParameter, channel = MotionChannel.Float, property = "current", kind = MotionKind.Hold, amplitude = 1f, duration = 0.2f });
        c.AddMotion(new AnimatorMotion { parameter = UISection.CurrentParameter, channel = MotionChannel.Scale, kind = MotionKind.Hold, axis = new Vector3(1f, 1f, 0f), amplitude = 0.35f, duration = 0.2f });
        return c;
    }

    /// <summary>The stock: a soldier icon, the count and a bar against the maximum, low on the screen.</summary>
    private static UIStock BuildStock(SceneObject parent)
    {
        // Above the banner's strip along the bottom edge.
        var pill = UiKit.Pill(parent, "Stock", new Vector2(0.5f, 0f), new Vector2(0f, 86f), new Vector2(300f, 58f));
        var rt = pill.GetComponent<RectTransform>()!;
        rt.Pivot = new Vector2(0.5f, 0f);
        pill.AddComponent<UIInputBlocker>();
        pill.GetComponent<Image>()!.RaycastTarget = true;
        UiKit.Icon(pill, "Soldier", SpriteShape.Soldier, UiColors.Blue, new Vector2(0f, 0.5f), new Vector2(32f, 2f), 40f);
        var count = UiKit.TextAt(pill, "Count", "0", 30f, new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(60f, 40f));
        var stock = pill.AddComponent<UIStock>();
        stock.stockCounter = UiKit.Counter(count, duration: 0.12f, pop: false);

        var bar = UiKit.Element(pill, "Bar", new Vector2(0f, 0.5f), new Vector2(124f, 0f), new Vector2(160f, 20f), new Vector2(0f, 0.5f));
        UiKit.Picture(bar, new Color(0f, 0f, 0f, 0.45f), SpriteShape.Panel, 10f);
        var fill = UiKit.Stretch(bar, "Fill", 2f);
        var fillImage = UiKit.Picture(fill, UiColors.Blue, SpriteShape.Panel, 8f);
        fillImage.FillMethod = FillMethod.Horizontal;
        var gauge = bar.AddComponent<UIIncrementableGauge>();
        gauge.gaugeImage = fillImage;
        gauge.incSpeed = 1.5f;
        gauge.decSpeed = 3f;
        stock.gauge = gauge;
        return stock;
    }
}
