using ArmyRunner.Engine;

/// <summary>The body, animation and life of every fighter.</summary>
public sealed class Character : Component
{
    public BodyCharacterController? characterController;
    public LifeHandler? lifehandler;
}
