using ArmyRunner.Engine;

/// <summary>Hands the gameplay definition to the match components below it.</summary>
public sealed class CoreDefProvider : Component
{
    public CoreDef? coreDef;
}
