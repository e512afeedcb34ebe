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
        bool blocker = hit.GetComponent<Button>() != null || hit.GetComponent<UIInputBlocker>() != null;
        return blocker && hit.GetComponent<UIInputNotBlocker>() == null;
    }

    /// <summary>Makes the engine's UI touch test use the game's rule (<see cref="TakesTouch"/>).</summary>
    public static void UseInputBlockers(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        UISystem.Of(runtime).TakesTouch = TakesTouchRule;
    }
}
