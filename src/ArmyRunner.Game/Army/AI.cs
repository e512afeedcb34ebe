using ArmyRunner.Engine;

/// <summary>Scene marker without data or behaviour.</summary>
public sealed class AI : Component
{
}
