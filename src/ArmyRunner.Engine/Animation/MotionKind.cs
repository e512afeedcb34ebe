namespace ArmyRunner.Engine;

/// <summary>How an <see cref="AnimatorMotion"/> turns its parameter into movement over time.</summary>
public enum MotionKind
{
    /// <summary>
    /// A periodic sway whose tempo follows the parameter (a float or int: the cycle takes
    /// duration / |value| seconds) and whose strength grows with it up to 1 (a bool: on or off).
    /// </summary>
    Bob,

    /// <summary>
    /// Plays once over duration when the trigger is set (or the parameter turns on), then holds
    /// the shape's last value; setting the trigger again restarts it.
    /// </summary>
    OneShot,

    /// <summary>Repeats every duration seconds while the parameter is on (a trigger switches it on for good).</summary>
    Loop,

    /// <summary>Eases toward the full offset over duration while the parameter is on, and back while off.</summary>
    Hold,
}
