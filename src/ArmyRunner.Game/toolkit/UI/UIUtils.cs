using System.Numerics;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.UI;

/// <summary>Helpers between touches and the UI canvas.</summary>
public static class UIUtils
{
    /// <summary>
    /// Whether a UI element that takes the touch (a button or a blocking panel not marked as
    /// letting touches through) lies under <paramref name="inputPos"/>. Without a UI canvas
    /// nothing blocks.
    /// </summary>
    public static bool IsInputBlocked(Vector2 inputPos)
    {
        var hitTest = EngineRuntime.CurrentOrNull?.Input.UIBlocksTouch;
        return hitTest is not null && hitTest(inputPos);
    }
}
