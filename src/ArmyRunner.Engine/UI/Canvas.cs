using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// A screen-space overlay drawn over the 3D scene. Its elements are the objects below it; the
/// hierarchy gives the order: children are drawn after (in front of) their parent, later
/// siblings after earlier ones. Canvas units are those of the reference resolution, scaled so
/// that the reference area fits the screen.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The resolution the UI is laid out for (the portrait window's default).</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(540f, 960f);

    [Authored]
    private Vector2 referenceResolution = DefaultReferenceResolution;

    [Authored]
    private int sortingOrder;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = new Vector2(Math.Max(1f, value.X), Math.Max(1f, value.Y));
    }

    /// <summary>Among canvases, higher orders are drawn later and hit first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Pixels per canvas unit: the largest scale at which the reference area fits the screen.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Runtime.Input.ScreenSize;
            return MathF.Max(0f, MathF.Min(screen.X / referenceResolution.X, screen.Y / referenceResolution.Y));
        }
    }

    /// <summary>The whole screen, in pixels.</summary>
    public UIRect ScreenRect
    {
        get
        {
            var screen = Runtime.Input.ScreenSize;
            return new UIRect(0f, 0f, screen.X, screen.Y);
        }
    }

    protected internal override void OnEnable() => UISystem.Of(Runtime).Add(this);

    protected internal override void OnDisable() => UISystem.Of(Runtime).Remove(this);

    /// <summary>
    /// Appends every element of this canvas under <paramref name="screenPoint"/> that touches can
    /// hit, front to back (the list is not cleared: several canvases append in turn).
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsActiveAndEnabled)
        {
            return;
        }
        int first = results.Count;
        float units = ScaleFactor;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectHits(children[i].SceneObject, ScreenRect, new Vector2(units), screenPoint, results);
        }
        // Collected in drawing order (back to front).
        results.Reverse(first, results.Count - first);
    }

    /// <summary>Appends the visible graphics of this canvas in drawing order (back to front).</summary>
    public void CollectDrawItems(List<UIDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (!IsActiveAndEnabled)
        {
            return;
        }
        float units = ScaleFactor;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectDraws(children[i].SceneObject, ScreenRect, new Vector2(units), 1f, 1f, items);
        }
    }

    private void CollectHits(SceneObject obj, UIRect parentRect, Vector2 parentUnits, Vector2 point, List<RaycastResult> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled && !group.BlocksRaycasts)
        {
            return;
        }
        var rect = RectTransform.Place(obj, parentRect, parentUnits, out var units);
        var graphic = obj.GetComponent<Graphic>();
        if (graphic is not null && graphic.RaycastTarget && graphic.IsActiveAndEnabled && rect.Contains(point))
        {
            results.Add(new RaycastResult(graphic, this));
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectHits(children[i].SceneObject, rect, units, point, results);
        }
    }

    /// <summary>A pressed control is drawn this much smaller (around its centre) and darker, with what it holds.</summary>
    public const float PressedScale = 0.94f;

    public const float PressedShade = 0.82f;

    private static void CollectDraws(SceneObject obj, UIRect parentRect, Vector2 parentUnits, float alpha, float shade, List<UIDrawItem> items)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group is not null && group.IsActiveAndEnabled)
        {
            alpha *= group.Alpha;
            if (alpha <= 0f)
            {
                return;
            }
        }
        var rect = RectTransform.Place(obj, parentRect, parentUnits, out var units);
        var control = obj.GetComponent<Selectable>();
        if (control is not null && control.IsPressed)
        {
            var centre = rect.Center;
            var size = rect.Size * PressedScale;
            rect = new UIRect(centre.X - (size.X * 0.5f), centre.Y - (size.Y * 0.5f), size.X, size.Y);
            units *= PressedScale;
            shade *= PressedShade;
        }
        var graphic = obj.GetComponent<Graphic>();
        if (graphic is not null && graphic.IsActiveAndEnabled && graphic.Color.A * alpha > 0f)
        {
            items.Add(new UIDrawItem(graphic, rect, MathF.Min(units.X, units.Y), alpha, shade));
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectDraws(children[i].SceneObject, rect, units, alpha, shade, items);
        }
    }
}
