using ArmyRunner.Engine;

/// <summary>Releases batches of enemies while its target finder sees something.</summary>
public sealed class EnemySpawner : Component
{
    public bool Active = true;
}
