namespace ArmyRunner.Engine;

/// <summary>What an <see cref="AnimatorMotion"/> moves.</summary>
public enum MotionChannel
{
    /// <summary>Offsets the target's local position by axis × amplitude × shape.</summary>
    Position,

    /// <summary>Offsets the target's local rotation by Euler angles (degrees) axis × amplitude × shape.</summary>
    Rotation,

    /// <summary>Offsets the target's local scale by axis × amplitude × shape.</summary>
    Scale,

    /// <summary>Writes amplitude × shape to the named property of the target's <see cref="IAnimatedFloatReceiver"/> components.</summary>
    Float,
}
