using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// Where a UI element sits inside its parent's rectangle: its anchors (fractions of the parent),
/// its pivot (a fraction of its own size), the pivot's offset from the anchor point and the size
/// added to the anchors' span, both in canvas units. The transform's local scale (x, y) scales
/// the element and its children around the pivot, and its local position (x, y, canvas units)
/// shifts it from there, so animator motions move and scale UI elements as they do 3D ones.
/// </summary>
public sealed class RectTransform : Component
{
    [Authored]
    private Vector2 anchorMin = new(0.5f, 0.5f);

    [Authored]
    private Vector2 anchorMax = new(0.5f, 0.5f);

    [Authored]
    private Vector2 pivot = new(0.5f, 0.5f);

    [Authored]
    private Vector2 anchoredPosition;

    [Authored]
    private Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>The pivot's offset, in canvas units, from the anchor point the pivot selects between the anchors.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    /// <summary>Canvas units added to the span of the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>Both anchors at one point of the parent.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        anchorMin = anchor;
        anchorMax = anchor;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2f * inset);
    }

    /// <summary>
    /// The element's rectangle on the screen, following the parent chain up to its canvas (or,
    /// without one, to the whole screen at one pixel per unit).
    /// </summary>
    public UIRect GetScreenRect() => Resolve(Transform, out _);

    /// <summary>The element's screen rectangle and the pixels per canvas unit inside it.</summary>
    public UIRect GetScreenRect(out Vector2 units) => Resolve(Transform, out units);

    /// <summary>Where the element's pivot is on the screen, in pixels (origin bottom-left).</summary>
    public Vector2 GetPivotScreenPoint()
    {
        var rect = GetScreenRect();
        return rect.Min + (pivot * rect.Size);
    }

    /// <summary>
    /// The anchored position that puts the element's pivot on <paramref name="screenPoint"/>
    /// inside its parent's current rectangle (its scale left aside).
    /// </summary>
    public Vector2 AnchoredPositionAt(Vector2 screenPoint)
    {
        UIRect parentRect;
        Vector2 parentUnits;
        var parent = Transform.Parent;
        if (parent is null)
        {
            var screen = (SceneObject.Scene?.Runtime ?? EngineRuntime.Current).Input.ScreenSize;
            parentRect = new UIRect(0f, 0f, screen.X, screen.Y);
            parentUnits = Vector2.One;
        }
        else
        {
            parentRect = Resolve(parent, out parentUnits);
        }
        var lower = parentRect.Min + (anchorMin * parentRect.Size);
        var upper = parentRect.Min + (anchorMax * parentRect.Size);
        var anchorPoint = Vector2.Lerp(lower, upper, pivot);
        var offset = Transform.LocalPosition;
        return new Vector2(
            parentUnits.X > 0f ? ((screenPoint.X - anchorPoint.X) / parentUnits.X) - offset.X : 0f,
            parentUnits.Y > 0f ? ((screenPoint.Y - anchorPoint.Y) / parentUnits.Y) - offset.Y : 0f);
    }

    /// <summary>
    /// Places an element inside its parent's screen rectangle. <paramref name="parentUnits"/> are
    /// the pixels per canvas unit inside the parent; <paramref name="units"/> those inside the element.
    /// </summary>
    public static UIRect Place(
        UIRect parent,
        Vector2 parentUnits,
        Vector2 anchorMin,
        Vector2 anchorMax,
        Vector2 pivot,
        Vector2 anchoredPosition,
        Vector2 sizeDelta,
        Vector2 scale,
        out Vector2 units)
    {
        var origin = parent.Min;
        var span = parent.Size;
        var lower = origin + (anchorMin * span);
        var upper = origin + (anchorMax * span);
        var size = (upper - lower) + (sizeDelta * parentUnits);
        var pivotPoint = Vector2.Lerp(lower, upper, pivot) + (anchoredPosition * parentUnits);
        size *= scale;
        var min = pivotPoint - (size * pivot);
        units = parentUnits * scale;
        return new UIRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Places one scene object (with or without a rectangle transform: without, it fills its parent).</summary>
    internal static UIRect Place(SceneObject obj, UIRect parent, Vector2 parentUnits, out Vector2 units)
    {
        var rt = obj.GetComponent<RectTransform>();
        if (rt is null)
        {
            units = parentUnits;
            return parent;
        }
        var t = obj.Transform;
        var scale = t.LocalScale;
        var offset = t.LocalPosition;
        return Place(parent, parentUnits, rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition + new Vector2(offset.X, offset.Y), rt.sizeDelta, new Vector2(scale.X, scale.Y), out units);
    }

    private static UIRect Resolve(Transform t, out Vector2 units)
    {
        var obj = t.SceneObject;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null)
        {
            units = new Vector2(canvas.ScaleFactor);
            return canvas.ScreenRect;
        }
        UIRect parentRect;
        Vector2 parentUnits;
        if (t.Parent is null)
        {
            var screen = (obj.Scene?.Runtime ?? EngineRuntime.Current).Input.ScreenSize;
            parentRect = new UIRect(0f, 0f, screen.X, screen.Y);
            parentUnits = Vector2.One;
        }
        else
        {
            parentRect = Resolve(t.Parent, out parentUnits);
        }
        return Place(obj, parentRect, parentUnits, out units);
    }
}
