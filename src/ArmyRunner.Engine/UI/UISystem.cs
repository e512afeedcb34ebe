using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// The UI canvases of one engine: ray casts over all of them, the first finger routed to
/// buttons and toggles (a touch that begins and ends on one clicks it), and the engine's touch hook
/// (<see cref="InputState.UIBlocksTouch"/>) answered from the canvases, so a touch on the UI
/// is not also the game's. Every engine makes one with itself, after physics.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> canvases = new(4);
    private readonly List<Canvas> ordered = new(4);
    private readonly List<RaycastResult> hits = new(32);
    private readonly List<UIDrawItem> drawItems = new(128);
    private readonly Func<Vector2, bool> blocksTouch;
    private Func<SceneObject, bool> takesTouch = CarriesButton;
    private Selectable? pressed;

    private UISystem() => blocksTouch = BlocksTouch;

    /// <summary>Live canvases, in the order they became live.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>
    /// Whether a hit element takes the touch from the game; asked for each hit, front to back,
    /// with the hit element's own object. By default: it carries a button.
    /// </summary>
    public Func<SceneObject, bool> TakesTouch
    {
        get => takesTouch;
        set => takesTouch = value ?? CarriesButton;
    }

    /// <summary>The control a finger went down on, while that finger is down.</summary>
    public Selectable? PressedButton => pressed;

    /// <summary>The UI system of an engine (every engine has one from the start).</summary>
    public static UISystem Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.UISystem;
    }

    /// <summary>Made by the engine's constructor, with the engine's touch hook answered by it.</summary>
    internal static UISystem CreateFor(EngineRuntime runtime)
    {
        var system = new UISystem();
        // A host or test that puts its own hit test in place afterwards replaces it.
        runtime.Input.UIBlocksTouch ??= system.blocksTouch;
        return system;
    }

    internal void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Remove(Canvas canvas)
    {
        canvases.Remove(canvas);
        if (pressed is not null && pressed.SceneObject.Transform.IsChildOf(canvas.Transform))
        {
            Release();
        }
    }

    /// <summary>Every element under a screen point that touches can hit, front to back, over all canvases.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var order = Ordered();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            order[i].RaycastAll(screenPoint, results);
        }
    }

    /// <summary>The graphics to draw this frame, back to front over all canvases (rebuilt by each call).</summary>
    public IReadOnlyList<UIDrawItem> CollectDrawItems()
    {
        drawItems.Clear();
        var order = Ordered();
        for (int i = 0; i < order.Count; i++)
        {
            order[i].CollectDrawItems(drawItems);
        }
        return drawItems;
    }

    /// <summary>Whether a hit element under the point takes the touch (see <see cref="TakesTouch"/>).</summary>
    public bool BlocksTouch(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            if (takesTouch(hits[i].SceneObject))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The control (button or toggle) a touch at this point would press: the front-most hit element's, or that of its nearest ancestor.</summary>
    public Selectable? ButtonAt(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, hits);
        return hits.Count == 0 ? null : hits[0].SceneObject.GetComponentInParent<Selectable>();
    }

    public override void LateFrame()
    {
        var input = Runtime.Input;
        if (pressed is not null && pressed == null)
        {
            // Destroyed while held.
            pressed = null;
        }
        if (input.TouchCount == 0)
        {
            return;
        }
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Release();
                pressed = ButtonAt(touch.Position);
                if (pressed is not null)
                {
                    pressed.IsPressed = true;
                }
                break;
            case TouchPhase.Ended:
                var button = pressed;
                Release();
                if (button is not null && ButtonAt(touch.Position) == button)
                {
                    button.Click();
                }
                break;
            case TouchPhase.Canceled:
                Release();
                break;
        }
    }

    private void Release()
    {
        if (pressed is not null)
        {
            pressed.IsPressed = false;
            pressed = null;
        }
    }

    private List<Canvas> Ordered()
    {
        ordered.Clear();
        ordered.AddRange(canvases);
        // Stable insertion sort by sorting order: few canvases, no allocation.
        for (int i = 1; i < ordered.Count; i++)
        {
            var item = ordered[i];
            int j = i - 1;
            while (j >= 0 && ordered[j].SortingOrder > item.SortingOrder)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }
            ordered[j + 1] = item;
        }
        return ordered;
    }

    private static bool CarriesButton(SceneObject obj) => obj.GetComponent<Selectable>() is not null;
}
