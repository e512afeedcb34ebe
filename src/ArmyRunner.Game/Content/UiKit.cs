using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.Localization;
using ZORV.KestroToolkit.UI;

/// <summary>
/// Small builders of UI elements shared by the screen builders: rectangles, images, labels,
/// chunky buttons with a lip, pills, counters with their pop, and the menus' show and hide
/// animations. Everything here only builds; nothing runs.
/// </summary>
public static class UiKit
{
    public static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.SetAnchor(anchor);
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    public static SceneObject Stretch(SceneObject parent, string name, float inset = 0f)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<RectTransform>().Stretch(inset);
        return obj;
    }

    public static Image Picture(SceneObject obj, Color color, SpriteShape sprite = SpriteShape.Panel, float radius = 0f)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    public static Image Icon(SceneObject parent, string name, SpriteShape sprite, Color color, Vector2 anchor, Vector2 position, float size)
        => Picture(Element(parent, name, anchor, position, new Vector2(size), new Vector2(0.5f)), color, sprite);

    /// <summary>A label filling its parent (inset by <paramref name="inset"/> on the sides).</summary>
    public static Label Text(SceneObject parent, string name, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter, float inset = 0f, bool bold = true)
    {
        var obj = Stretch(parent, name);
        obj.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-2f * inset, 0f);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = UiColors.Text;
        label.ShadowColor = UiColors.Shadow;
        label.Bold = bold;
        label.ShrinkToFit = true;
        return label;
    }

    /// <summary>A label in its own rectangle.</summary>
    public static Label TextAt(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var obj = Element(parent, name, anchor, position, box, new Vector2(0.5f));
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = UiColors.Text;
        label.ShadowColor = UiColors.Shadow;
        label.Bold = bold;
        label.ShrinkToFit = true;
        return label;
    }

    /// <summary>A dark translucent rounded panel with a faint edge.</summary>
    public static SceneObject Pill(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var obj = Element(parent, name, anchor, position, size);
        var image = Picture(obj, color ?? UiColors.Panel, SpriteShape.Panel, size.Y * 0.5f);
        image.OutlineColor = UiColors.PanelEdge;
        image.OutlineWidth = 2f;
        return obj;
    }

    /// <summary>
    /// A chunky button: a darker lip under a bright face, pressed by the finger (the UI shades
    /// and shrinks it), with a label showing a locale key's text (no key: the caller fills the
    /// label) and an optional icon. Returns the button; its object is the face's parent.
    /// </summary>
    public static Button ChunkyButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color lip, string? textKey, float textSize, out Label label, SpriteShape icon = SpriteShape.Panel)
    {
        var obj = Element(parent, name, anchor, position, size, new Vector2(0.5f));
        var hit = obj.AddComponent<UITouchable>();
        hit.RaycastTarget = true;
        var button = obj.AddComponent<Button>();
        var lipObj = Stretch(obj, "Lip");
        lipObj.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -7f);
        Picture(lipObj, lip, SpriteShape.Panel, size.Y * 0.36f);
        var faceObj = Stretch(obj, "Face");
        var faceImage = Picture(faceObj, face, SpriteShape.Panel, size.Y * 0.36f);
        faceImage.OutlineColor = new Color(1f, 1f, 1f, 0.25f);
        faceImage.OutlineWidth = 3f;
        var shine = Element(faceObj, "Shine", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(size.X - 28f, size.Y * 0.28f), new Vector2(0.5f, 1f));
        Picture(shine, new Color(1f, 1f, 1f, 0.16f), SpriteShape.Panel, size.Y * 0.14f);
        if (icon != SpriteShape.Panel)
        {
            // The icon at the left, the text centred in the rest of the face.
            float s = size.Y * 0.46f;
            float iconX = size.Y * 0.5f;
            Icon(faceObj, "Icon", icon, UiColors.Text, new Vector2(0f, 0.5f), new Vector2(iconX, 0f), s);
            label = Text(faceObj, "Label", textKey ?? "", textSize, TextAnchor.MiddleCenter);
            var labelRect = label.GetComponent<RectTransform>()!;
            float reserved = iconX + (s * 0.5f);
            labelRect.SizeDelta = new Vector2(-reserved - 24f, 0f);
            labelRect.AnchoredPosition = new Vector2(reserved * 0.5f, 0f);
        }
        else
        {
            label = Text(faceObj, "Label", textKey ?? "", textSize, TextAnchor.MiddleCenter, inset: 16f);
        }
        if (textKey is not null)
        {
            Localize(label, textKey);
        }
        return button;
    }

    /// <summary>A round icon button (toggles and the like) with a lip.</summary>
    public static SceneObject RoundBase(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Color face, Color lip)
    {
        var obj = Element(parent, name, anchor, position, new Vector2(size), new Vector2(0.5f));
        var hit = obj.AddComponent<UITouchable>();
        hit.RaycastTarget = true;
        var lipObj = Stretch(obj, "Lip");
        lipObj.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -5f);
        Picture(lipObj, lip, SpriteShape.Circle);
        var faceImage = Picture(Stretch(obj, "Face"), face, SpriteShape.Circle);
        faceImage.OutlineColor = new Color(1f, 1f, 1f, 0.3f);
        faceImage.OutlineWidth = 3f;
        return obj;
    }

    /// <summary>Makes a label show the text of a locale key in the current language (and follow language changes).</summary>
    public static Label Localize(Label label, string key)
    {
        var obj = label.SceneObject;
        if (obj.GetComponent<TextWrapper>() == null)
        {
            obj.AddComponent<TextWrapper>();
        }
        obj.AddComponent<LocalizedText>().key = key;
        return label;
    }

    /// <summary>A counter writing into a label through a text wrapper, popping on increments.</summary>
    public static UIIncrementableCounter Counter(Label label, float delay = 0f, float duration = 0.35f, string? format = null, bool pop = true)
    {
        var obj = label.SceneObject;
        var wrapper = obj.AddComponent<TextWrapper>();
        var counter = obj.AddComponent<UIIncrementableCounter>();
        counter.text = wrapper;
        counter.delay = delay;
        counter.incDuration = duration;
        // The format is a locale key: the counter localises it in the current language.
        counter.strFormat = format;
        counter.localized = format is not null;
        if (pop)
        {
            var animator = obj.AddComponent<Animator>();
            animator.useUnscaledTime = true;
            animator.Controller = CounterPop;
            counter.animator = animator;
        }
        return counter;
    }

    /// <summary>"Increment" pops the number up a little; "Decrement" gives it a small shake.</summary>
    public static readonly AnimatorController CounterPop = BuildCounterPop();

    /// <summary>Menus fade and zoom in on "Show", fade out on "Hide", which ends with DisableNow.</summary>
    public static readonly AnimatorController MenuShowHide = BuildMenuShowHide();

    private static AnimatorController BuildCounterPop()
    {
        var c = new AnimatorController("CounterPop").AddTrigger("Increment").AddTrigger("Decrement");
        c.AddMotion(new AnimatorMotion { parameter = "Increment", channel = MotionChannel.Scale, kind = MotionKind.OneShot, axis = new Vector3(1f, 1f, 0f), amplitude = 0.22f, duration = 0.22f, group = "pop" });
        c.AddMotion(new AnimatorMotion { parameter = "Decrement", channel = MotionChannel.Position, kind = MotionKind.OneShot, axis = new Vector3(0f, -1f, 0f), amplitude = 6f, duration = 0.16f, group = "pop" });
        return c;
    }

    private static AnimatorController BuildMenuShowHide()
    {
        var c = new AnimatorController("MenuShowHide").AddTrigger("Show").AddTrigger("Hide");
        c.AddMotion(new AnimatorMotion
        {
            parameter = "Show",
            channel = MotionChannel.Float,
            property = CanvasGroup.AlphaProperty,
            kind = MotionKind.OneShot,
            amplitude = 1f,
            duration = 0.22f,
            curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
            group = "fade",
        });
        c.AddMotion(new AnimatorMotion
        {
            parameter = "Show",
            channel = MotionChannel.Scale,
            kind = MotionKind.OneShot,
            axis = new Vector3(1f, 1f, 0f),
            amplitude = 1f,
            duration = 0.28f,
            curve = new AnimationCurve(new Keyframe(0f, -0.08f, 0f, 0.3f), new Keyframe(0.7f, 0.015f), new Keyframe(1f, 0f)),
            group = "zoom",
        });
        c.AddMotion(new AnimatorMotion
        {
            parameter = "Hide",
            channel = MotionChannel.Float,
            property = CanvasGroup.AlphaProperty,
            kind = MotionKind.OneShot,
            amplitude = 1f,
            duration = 0.16f,
            curve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f),
            eventName = UIMenuBase.DisableNowEvent,
            group = "fade",
        });
        c.AddMotion(new AnimatorMotion
        {
            parameter = "Hide",
            channel = MotionChannel.Scale,
            kind = MotionKind.OneShot,
            axis = new Vector3(1f, 1f, 0f),
            amplitude = 1f,
            duration = 0.16f,
            curve = AnimationCurve.Linear(0f, 0f, 1f, 0.04f),
            group = "zoom",
        });
        return c;
    }

    /// <summary>Gives a menu its canvas group and its show/hide animator (unscaled time).</summary>
    public static void Animate(UIMenuBase menu)
    {
        var obj = menu.SceneObject;
        obj.AddComponent<CanvasGroup>();
        var animator = obj.AddComponent<Animator>();
        animator.useUnscaledTime = true;
        animator.Controller = MenuShowHide;
        menu.Animator = animator;
    }
}
