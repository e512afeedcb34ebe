/*
 * Sets up a headless host with one root canvas for the UI tests to hang elements on. Tests add
 * elements through Element, step the host when input or layout over time matters, and query the
 * result through UI or HitNames.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.UI;

/// <summary>A headless engine with a canvas and helpers to add laid-out elements.</summary>
public sealed class UITestCanvas
{
    public UITestCanvas(Vector2? screen = null)
    {
        Host = new HeadlessHost();
        if (screen is { } s)
        {
            // The screen size is set before the canvas exists; with no size given, the host's own
            // default stays.
            Host.Runtime.Input.ScreenSize = s;
        }
        var root = Host.Scene.CreateObject("UI");
        Canvas = root.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public UISystem UI => UISystem.Of(Host.Runtime);

    /// <summary>An element with an image, at a point of its parent with its pivot centred.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 position, Vector2 size, bool image = true)
    {
        var obj = new SceneObject(name);
        // Passing false keeps the local values instead of preserving the world placement, so
        // position and size count from the parent.
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        if (image)
        {
            obj.AddComponent<Image>();
        }
        return obj;
    }

    public SceneObject Element(string name, Vector2 position, Vector2 size, bool image = true)
        => Element(Canvas.SceneObject, name, position, size, image);

    /// <summary>
    /// Keeps the raycast's order, front to back, so tests can compare it directly.
    /// </summary>
    public List<string> HitNames(Vector2 point)
    {
        var results = new List<RaycastResult>();
        UI.RaycastAll(point, results);
        return results.Select(r => r.SceneObject.Name).ToList();
    }
}
