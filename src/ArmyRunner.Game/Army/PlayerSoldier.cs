using ArmyRunner.Engine;

/// <summary>Root of a user's soldier: a soldier that has had nothing to fight for too long dies.</summary>
[WorkerUpdate(stage: 2)]
public sealed class PlayerSoldier : CoreBehaviour
{
    public SoldierBehaviour? soldierBehaviour;

    /// <summary>Seconds a soldier may go without a target before it dies.</summary>
    public float autoDestroyDelay;

    private float delayWithoutTarget;

    // The clock of the engine this soldier runs in, taken when it goes live: an idle soldier
    // counts its wait every frame, and the walk to the clock (object, scene, engine) would be
    // three more memory round trips each time.
    private GameClock? clock;

    internal float DelayWithoutTarget => delayWithoutTarget;

    protected override void OnEnable() => clock = Runtime.Clock;

    // On a worker (after the finders' stage): the wait is counted; a finder whose search waits
    // for the engine's thread, or a wait that ends in death, leaves the whole update there.
    protected override bool OnWorkerUpdate()
    {
        var behaviour = soldierBehaviour;
        if (behaviour == null)
        {
            return true;
        }
        var finder = behaviour.targetFinder;
        if (finder != null && finder.SearchesThisFrame)
        {
            return false;
        }
        if (finder != null && finder.CurrentTarget != null)
        {
            delayWithoutTarget = 0f;
            return true;
        }
        float waited = delayWithoutTarget + (clock ?? Runtime.Clock).DeltaTime;
        if (waited > autoDestroyDelay)
        {
            return false;
        }
        delayWithoutTarget = waited;
        return true;
    }

    protected override void OnUpdate()
    {
        var behaviour = soldierBehaviour;
        if (behaviour == null)
        {
            return;
        }
        if (behaviour.targetFinder != null && behaviour.targetFinder.CurrentTarget != null)
        {
            delayWithoutTarget = 0f;
            return;
        }
        delayWithoutTarget += (clock ?? Runtime.Clock).DeltaTime;
        if (delayWithoutTarget > autoDestroyDelay)
        {
            if (behaviour.character != null && behaviour.character.lifehandler != null)
            {
                behaviour.character.lifehandler.TakeDamage(int.MaxValue);
            }
        }
    }
}
