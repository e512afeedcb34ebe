using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// Looks for the best attackable target within a radius on chosen layers: the most hit points,
/// the nearest among equals (or simply the nearest). A live target is kept; a fruitless search
/// is followed by a random pause so that idle crowds spread their queries over frames; the
/// pause grows with each fruitless search in a row, up to <see cref="MaxBackOff"/> times its
/// first size, so fighters waiting far from any enemy search less often.
/// </summary>
[WorkerUpdate(stage: 1)]
public sealed class TargetFinder : Component
{
    private const int MaxResults = 256;

    /// <summary>How many times longer than the first the pause after fruitless searches may grow.</summary>
    public const float MaxBackOff = 2f;

    public TargetFinderDef def = new();
    public bool targetOnlyMostHp = true;

    /// <summary>Time of the last search that chose a target: a held target is re-examined once <c>refreshDelay</c> has passed since.</summary>
    [RuntimeState]
    public float lastfoundTime;

    /// <summary>Time of the last search that found nothing; 0 after a successful one.</summary>
    [RuntimeState]
    public float lastCheckTime;

    [RuntimeState]
    public float checkDelay;

    /// <summary>Fruitless searches in a row (0 once a search finds a target).</summary>
    [RuntimeState]
    public int fruitlessSearches;

    // One buffer for every finder of the thread: a search fills and reads it before returning,
    // and a crowd of thousands then holds no buffer per fighter.
    [ThreadStatic]
    private static Collider[]? sharedResults;
    private SoldierTarget? currentTarget;

    // The frame whose search was left to the engine's thread by the workers' update pass.
    private int searchFrame = -1;

    // The frame whose search ran on a worker and whose random pause waits for the engine's thread.
    private int pauseFrame = -1;

    /// <summary>The chosen target; a destroyed one reads as null.</summary>
    public SoldierTarget? CurrentTarget
    {
        get => currentTarget == null || currentTarget.IsDestroyed ? null : currentTarget;
        set => currentTarget = value;
    }

    // The update reads the target (its hit points) and, while one is held, the tuning's refresh
    // delay. A finder waiting out its pause reads only its own fields: its tuning is loaded
    // only when it searches.
    // The engine's thread gets its buffer with the first finder, not with its first search:
    // that thread searches only now and then (for the workers' pass), maybe first in steady play.
    protected override void OnCreate() => sharedResults ??= new Collider[MaxResults];

    protected override void OnPrefetchUpdate()
    {
        var held = currentTarget;
        if (!ReferenceEquals(held, null))
        {
            Prefetch(held);
            Prefetch(def);
        }
    }

    /// <summary>
    /// This frame's search waits for the engine's thread (the workers' update pass left it
    /// there: the query grid could not answer on a worker): an update that reads the target
    /// waits with it, to run after it in the walk's order.
    /// </summary>
    internal bool SearchesThisFrame => searchFrame == EngineRuntime.Current.Clock.FrameCount;

    // On a worker (after the characters' stage, so no transform changes while it looks): the
    // whole update but the random pause, which is drawn on the engine's thread in the walk's
    // order (the draws then come in the order of the walk on one thread). A search the query
    // grid cannot answer on a worker is left there too.
    protected override bool OnWorkerUpdate()
    {
        var runtime = EngineRuntime.Current;
        var clock = runtime.Clock;
        float now = GameTime.Of(clock);
        if (!SearchDue(now))
        {
            return true;
        }
        if (!PhysicsSystem.For(runtime).CanQueryOnWorker(def.layerToTarget))
        {
            searchFrame = clock.FrameCount;
            return false;
        }
        Search(now);
        pauseFrame = clock.FrameCount;
        return false;
    }

    protected override void OnUpdate()
    {
        if (pauseFrame == Runtime.Clock.FrameCount)
        {
            // Searched on a worker this frame.
            pauseFrame = -1;
            DrawPause();
            return;
        }
        float now = GameTime.Now;
        if (!SearchDue(now))
        {
            return;
        }
        Search(now);
        DrawPause();
    }

    private void Search(float now)
    {
        FindTarget();
        bool found = CurrentTarget != null;
        lastCheckTime = found ? 0f : now;
        fruitlessSearches = found ? 0 : fruitlessSearches + 1;
    }

    private void DrawPause() => checkDelay = Runtime.Random.Range(0f, def.maxCheckDelay) * BackOff(fruitlessSearches);

    // A held live target is kept until its refresh is due; otherwise a search waits out its pause.
    private bool SearchDue(float now)
    {
        var target = CurrentTarget;
        if (target != null && target.CurrentHp >= 1)
        {
            if (target.LockTargetOnceTargeted || !(now - lastfoundTime > def.refreshDelay))
            {
                return false;
            }
        }
        return now - lastCheckTime > checkDelay;
    }

    /// <summary>The pause's multiplier after <paramref name="misses"/> fruitless searches in a row: 1, 1.5, then 2.</summary>
    public static float BackOff(int misses) => MathF.Min(1f + (0.5f * MathF.Max(0, misses - 1)), MaxBackOff);

    /// <summary>One search; the choice becomes <see cref="CurrentTarget"/>, which is left as it was when nothing is found.</summary>
    public void FindTarget()
    {
        var position = Transform.Position;
        var results = sharedResults ??= new Collider[MaxResults];
        int count = PhysicsSystem.For(Runtime).OverlapSphere(position, def.activateRadius, results, def.layerToTarget);
        SoldierTarget? best = null;
        float bestDistanceSquared = 0f;
        int bestHp = 0;
        for (int i = 0; i < count; i++)
        {
            var candidate = results[i].SceneObject.GetComponentInParent<SoldierTarget>();
            if (candidate == null)
            {
                continue;
            }
            float distanceSquared = Vector3.DistanceSquared(candidate.Transform.Position, position);
            int hp = candidate.CurrentHp;
            bool better = best == null
                || (targetOnlyMostHp
                    ? hp > bestHp || (hp == bestHp && distanceSquared < bestDistanceSquared)
                    : distanceSquared < bestDistanceSquared);
            if (better)
            {
                best = candidate;
                bestDistanceSquared = distanceSquared;
                bestHp = hp;
            }
        }
        if (best != null)
        {
            CurrentTarget = best;
            lastfoundTime = GameTime.Now;
        }
    }
}
