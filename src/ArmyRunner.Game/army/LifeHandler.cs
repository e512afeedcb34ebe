using ArmyRunner.Engine;

/// <summary>Hit points with a death event.</summary>
public sealed class LifeHandler : Component
{
    public int initHp;
    public SceneEvent onDie = new();
    public SceneEvent onHpChanged = new();

    public int CurrentHp { get; set; }

    public bool Alive => CurrentHp > 0;
}
