using ArmyRunner.Engine;

/// <summary>
/// Where enemy deaths are announced, one hub per engine, so that the match (which owns the
/// score and the currencies) rewards them without the fighters knowing the match controller.
/// </summary>
public sealed class KillRewards
{
    /// <summary>Raised when an enemy soldier dies, before it is removed (its transform is still where it fell).</summary>
    public readonly SceneEvent<EnemySoldier> onEnemyKilled = new();

    private KillRewards()
    {
    }

    public static KillRewards Of(EngineRuntime runtime)
    {
        var hub = runtime.GetSingleton<KillRewards>();
        if (hub is null)
        {
            hub = new KillRewards();
            runtime.SetSingleton(hub);
        }
        return hub;
    }

    /// <summary>
    /// The reward of one kill: the enemy's score and coins, the coins flying from where it fell
    /// (<paramref name="coinsFrom"/> when given: the enemy itself may already be destroyed by its
    /// own death, and then counts as absent).
    /// </summary>
    public static void Award(EnemySoldier enemy, ScoreController? score, CoreCurrenciesController? currencies, Transform? coinsFrom = null)
    {
        if (enemy.scoreOnKill != 0)
        {
            if (score != null)
            {
                score.IncScore(enemy.scoreOnKill, enemy.Transform, ScoreController.ScoreType.DEFAULT_SCORE);
            }
        }
        if (enemy.currenciesOnKill != 0)
        {
            currencies?.WinCurrency(enemy.currenciesOnKill, coinsFrom != null ? coinsFrom : enemy.Transform);
        }
    }
}
