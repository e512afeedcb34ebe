using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// A fighter's combat: runs at its finder's target and, once close enough, strikes after a
/// delay. A strike is a trade: the attacker and the target each lose one hit point.
/// </summary>
[WorkerUpdate(stage: 2)]
public sealed class SoldierBehaviour : Component
{
    public Character? character;
    public SoldierDef def = new();
    public TargetFinder? targetFinder;

    private bool attacking;
    private AttackDelayRoutine? attackRoutine;

    /// <summary>An attack is pending (between its start and its strike or cancel).</summary>
    internal bool Attacking => attacking;

    // Made with the soldier, so that its first strike (in the thick of a fight) allocates nothing.
    protected override void OnCreate() => attackRoutine = new AttackDelayRoutine(this);

    // The update reads the character, its finder and, through them, what they hold.
    protected override void OnPrefetchUpdate()
    {
        Prefetch(character);
        Prefetch(targetFinder);
        Prefetch(def);
    }

    // On a worker (after the stages of the characters and the finders): heading for the
    // target. A finder whose search waits for the engine's thread, or a character that reads
    // the request this update writes, runs there first; a strike starts routines. Each leaves
    // the whole update to the engine's thread.
    protected override bool OnWorkerUpdate()
    {
        var finder = targetFinder;
        var own = character;
        if ((finder != null && finder.SearchesThisFrame) || (own != null && own.UpdatesOnEngineThreadThisFrame))
        {
            return false;
        }
        var body = own != null ? own.characterController : null;
        var target = finder != null ? finder.CurrentTarget : null;
        if (target == null)
        {
            if (body != null)
            {
                body.RequestVelocity = Vector3.Zero;
            }
            return true;
        }
        if (attacking)
        {
            return true;
        }
        if (Heading(target, out var velocity))
        {
            return false;
        }
        if (body != null)
        {
            body.RequestVelocity = velocity;
        }
        return true;
    }

    protected override void OnUpdate()
    {
        var body = character != null ? character.characterController : null;
        var target = targetFinder != null ? targetFinder.CurrentTarget : null;
        if (target == null)
        {
            if (body != null)
            {
                body.RequestVelocity = Vector3.Zero;
            }
            return;
        }
        if (attacking)
        {
            // Keeps pressing toward the target point while the strike is pending.
            return;
        }
        bool inRange = Heading(target, out var velocity);
        if (body != null)
        {
            body.RequestVelocity = velocity;
        }
        if (inRange)
        {
            if (character != null)
            {
                character.Attack();
            }
            StopAllRoutines();
            AttackDelay(target);
        }
    }

    // The velocity toward the target's nearest point, and whether that point is within reach.
    private bool Heading(SoldierTarget target, out Vector3 velocity)
    {
        var position = Transform.Position;
        var point = TargetPointFrom(target, position);
        float range = GetAttackDist(target);
        var toTarget = point - position;
        float distance = toTarget.Length();
        velocity = distance > MathUtil.Epsilon ? toTarget / distance * def.moveSpeed : Vector3.Zero;
        return distance <= range;
    }

    /// <summary>The point of the target's collider nearest to this soldier, or the target's position.</summary>
    public Vector3 GetTargetPoint(SoldierTarget target) => TargetPointFrom(target, Transform.Position);

    private static Vector3 TargetPointFrom(SoldierTarget target, Vector3 position)
    {
        var collider = target.collider;
        return collider != null ? collider.ClosestPoint(position) : target.Transform.Position;
    }

    /// <summary>The distance at which a strike is possible, with a 10 % margin over touching.</summary>
    public float GetAttackDist(SoldierTarget target)
    {
        // The character's own look-up of its model's transform: no walk through the model object.
        var model = character != null ? character.VisualTransform() : null;
        float own = model != null ? model.LocalScale.X : 1f;
        if (target.collider != null)
        {
            return own * 0.5f * 1.1f;
        }
        float size = target.scaleTransform != null ? target.scaleTransform.Transform.LocalScale.X : 1f;
        return ((size * 0.5f) + (own * 0.5f)) * 1.1f;
    }

    /// <summary>
    /// Starts the attack on <paramref name="currentTarget"/>: from the end of this frame on, at
    /// the end of every frame, the target is checked (followed if the finder changed it and it is
    /// in range, else the attack is cancelled) until the strike time is reached, then both sides
    /// lose one hit point. One reusable routine object per soldier: no allocation per attack.
    /// </summary>
    public void AttackDelay(SoldierTarget currentTarget)
    {
        attackRoutine ??= new AttackDelayRoutine(this);
        attacking = true;
        attackRoutine.Begin(currentTarget, GameTime.Now + def.damageDelay);
    }

    protected override void OnDisable() => CancelAttack();

    private void CancelAttack()
    {
        attacking = false;
        attackRoutine?.Stop();
    }

    private sealed class AttackDelayRoutine(SoldierBehaviour owner) : IEndOfFrameStep
    {
        private SoldierTarget? target;
        private float strikeTime;
        private bool running;
        private bool queued;

        public void Begin(SoldierTarget currentTarget, float time)
        {
            target = currentTarget;
            strikeTime = time;
            running = true;
            if (!queued)
            {
                queued = true;
                owner.StartRoutine(this);
            }
        }

        public void Stop()
        {
            running = false;
            target = null;
        }

        public void PrefetchStep(int depth)
        {
            if (depth == 0)
            {
                Prefetch(owner);
                Prefetch(target);
                return;
            }
            Prefetch(owner.SceneObject);
            Prefetch(owner.targetFinder);
            Prefetch(owner.character);
            // A hint reads a destroyed target's field as well as a live one's.
            if (!ReferenceEquals(target, null))
            {
                Prefetch(target.lifehandler);
            }
        }

        public bool EndOfFrameStep()
        {
            if (!running || !owner.IsActiveAndEnabled)
            {
                return Finish();
            }
            var current = owner.targetFinder != null ? owner.targetFinder.CurrentTarget : null;
            if (!ReferenceEquals(current, target))
            {
                target = current;
                if (target == null || Vector3.Distance(owner.GetTargetPoint(target), owner.Transform.Position) > owner.GetAttackDist(target))
                {
                    return Finish();
                }
            }
            var ownLife = owner.character != null ? owner.character.lifehandler : null;
            if (target == null || target.CurrentHp < 1 || ownLife == null || ownLife.CurrentHp <= 0)
            {
                return Finish();
            }
            if (strikeTime > GameTime.Now)
            {
                return true;
            }
            // The soldier's own death may stop this routine: the target is kept for the second blow.
            var struck = target;
            ownLife.TakeDamage(1);
            if (struck.lifehandler != null)
            {
                struck.lifehandler.TakeDamage(1);
            }
            return Finish();
        }

        // Ends the wait; the soldier may start a new attack from the next frame on.
        private bool Finish()
        {
            running = false;
            queued = false;
            target = null;
            owner.attacking = false;
            return false;
        }
    }
}
