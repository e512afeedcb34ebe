using System.Numerics;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.UI;

/// <summary>Helpers between touches and the UI canvas.</summary>
public static class UIUtils
{
    private static readonly Func<SceneObject, bool> TakesTouchRule = TakesTouch;

    /// <summary>
    /// Whether a UI element that takes the touch lies under <paramref name="inputPos"/>: the
    /// elements under the point are ray cast front to back and the first that
    /// <see cref="TakesTouch"/> blocks. Without a UI canvas nothing blocks.
    /// </summary>
    public static bool IsInputBlocked(Vector2 inputPos)
    {
        var hitTest = EngineRuntime.CurrentOrNull?.Input.UIBlocksTouch;
        return hitTest is not null && hitTest(inputPos);
    }

    /// <summary>
    /// The rule for one hit element, read on the element's own object only (never its parents):
    /// it takes the touch when it carries a button or a <see cref="UIInputBlocker"/> and no
    /// <see cref="UIInputNotBlocker"/>. A plain image never blocks.
    /// </summary>
    public static bool TakesTouch(SceneObject hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        bool blocker = hit.GetComponent<Selectable>() != null || hit.GetComponent<UIInputBlocker>() != null;
        return blocker && hit.GetComponent<UIInputNotBlocker>() == null;
    }

    /// <summary>Makes the engine's UI touch test use the game's rule (<see cref="TakesTouch"/>).</summary>
    public static void UseInputBlockers(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        UISystem.Of(runtime).TakesTouch = TakesTouchRule;
    }

    /// <summary>
    /// Puts a UI element over a world point as the main camera sees it: the element's pivot lands
    /// on the point's screen position. A point behind the camera (or on its plane) leaves the
    /// element where it is.
    /// </summary>
    public static void AlignToWorldPosition(Vector3 targetWorldPosition, RectTransform uiObjectToAlign)
    {
        ArgumentNullException.ThrowIfNull(uiObjectToAlign);
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }
        var v = camera.WorldToViewportPoint(targetWorldPosition);
        if (v.Z <= 0f)
        {
            return;
        }
        var screen = camera.ScreenSize;
        var point = new Vector2(v.X * screen.X, v.Y * screen.Y);
        uiObjectToAlign.AnchoredPosition = uiObjectToAlign.AnchoredPositionAt(point);
    }

    /// <summary><see cref="AlignToWorldPosition"/> with the world position of <paramref name="worldObject"/>.</summary>
    public static void AlignToWorldObject(Transform worldObject, RectTransform uiObjectToAlign)
    {
        ArgumentNullException.ThrowIfNull(worldObject);
        AlignToWorldPosition(worldObject.Position, uiObjectToAlign);
    }
}
