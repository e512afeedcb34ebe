using ArmyRunner.Engine;

/// <summary>Marks an obstacle (and everything below it) as lethal to holders of <see cref="LifeHandler"/> that die on obstacles.</summary>
public sealed class DeathZone : Component
{
}
