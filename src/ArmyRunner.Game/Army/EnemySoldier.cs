using ArmyRunner.Engine;

/// <summary>Root of an enemy soldier: fights by the soldiers' rules; its death is announced for the match's rewards.</summary>
public sealed class EnemySoldier : CoreBehaviour
{
    public SoldierBehaviour? soldierBehaviour;

    /// <summary>Score won when this enemy dies.</summary>
    public int scoreOnKill = 1;

    /// <summary>Coins won when this enemy dies (they fly from where it fell).</summary>
    public int currenciesOnKill = 1;

    protected override void OnCreate()
    {
        if (soldierBehaviour != null && soldierBehaviour.character != null && soldierBehaviour.character.lifehandler != null)
        {
            soldierBehaviour.character.lifehandler.onDie.AddListener(OnKilled);
        }
    }

    private void OnKilled() => KillRewards.Of(Runtime).onEnemyKilled.Invoke(this);
}
