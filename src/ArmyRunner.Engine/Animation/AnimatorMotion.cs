using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// One rule of an <see cref="AnimatorController"/>: a parameter drives a procedural motion of
/// one transform under the animator (a bob, a one-shot, a loop or a held pose).
/// </summary>
public sealed class AnimatorMotion
{
    /// <summary>Name of the parameter that drives the motion.</summary>
    public string parameter = "";

    /// <summary>Path of the target below the animator's object ("Body/Arm"); empty for the object itself.</summary>
    public string target = "";

    public MotionChannel channel = MotionChannel.Position;

    public MotionKind kind = MotionKind.OneShot;

    /// <summary>Direction of the offset (Euler degrees per unit for rotations); unused for floats.</summary>
    public Vector3 axis = Vector3.UnitY;

    public float amplitude = 1f;

    /// <summary>Seconds of one play (one-shot), one cycle (bob, loop) or one ease (hold).</summary>
    public float duration = 0.5f;

    /// <summary>
    /// Shape over normalised time 0..1 (empty: a sine cycle for bobs, a hump 0-1-0 for one-shots
    /// and loops, a smooth step 0-1 for holds).
    /// </summary>
    public AnimationCurve? curve;

    /// <summary>Property name for <see cref="MotionChannel.Float"/>.</summary>
    public string property = "";

    /// <summary>
    /// Event raised to the animator's object when a one-shot ends, each time a loop completes a
    /// cycle, and when a hold reaches its full offset; empty for none.
    /// </summary>
    public string eventName = "";

    /// <summary>One-shots sharing a non-empty group interrupt each other (show and hide, for example).</summary>
    public string group = "";
}
