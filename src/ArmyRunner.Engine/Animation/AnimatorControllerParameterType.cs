namespace ArmyRunner.Engine;

/// <summary>The kind of value an animation controller parameter holds.</summary>
public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that stays set until a motion uses it (or it is reset).</summary>
    Trigger,
}
