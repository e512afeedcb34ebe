namespace ArmyRunner.Engine;

/// <summary>
/// How hard a rigid body tries not to pass through other colliders when it moves fast.
/// The physics library has one continuous technique (speculative contacts predicted from the
/// body's motion over the step, for bodies fast enough to need them), so every continuous mode
/// switches it on and only <see cref="Discrete"/> leaves it off. The mode is kept as set, so
/// code that reads it back sees its own value.
/// </summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the body's pose after each step only; fast, thin things may tunnel.</summary>
    Discrete,

    /// <summary>Continuous detection, meant against static colliders; here the same as the other continuous modes.</summary>
    Continuous,

    /// <summary>Continuous detection against static and moving colliders.</summary>
    ContinuousDynamic,

    /// <summary>Speculative contacts from the predicted motion; here the same as the other continuous modes.</summary>
    ContinuousSpeculative,
}
