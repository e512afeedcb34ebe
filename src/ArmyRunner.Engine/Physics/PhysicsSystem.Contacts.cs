using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ArmyRunner.Engine;

public sealed partial class PhysicsSystem
{
    // Collision enters come from the library's own event for a new contact pair (raised on the
    // stepping thread, once for each body of the pair, after the narrow phase). Kinematic and
    // static bodies never touch each other there, so trigger enters come from an overlap test
    // of every trigger after the step instead, compared with the previous step's. All sets and
    // buffers are reused: no allocation per step.
    private readonly List<Collider> triggers = new(64);
    private readonly Action<Arbiter> beginCollide;
    private Arbiter? lastBegun;
    private RigidBody? reserveBodyA;
    private RigidBody? reserveBodyB;
    private readonly List<Arbiter> reserved = new();
    private HashSet<ulong> overlapping = new(1024);
    private HashSet<ulong> overlappingBefore = new(1024);
    private readonly Dictionary<ulong, Collider> shapeOwners = new(2048);
    private readonly List<ContactEvent> pendingContacts = new(256);
    private readonly List<Component> deliveryScratch = new(16);
    private IDynamicTreeProxy[] candidates = new IDynamicTreeProxy[256];
    private int candidateCount;

    private void ReleaseReserved()
    {
        for (int i = 0; i < reserved.Count; i++)
        {
            world.Remove(reserved[i]);
        }
        reserved.Clear();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Both bodies of a pair raise the event one after the other: the second call is the same pair.
        if (ReferenceEquals(arbiter, lastBegun))
        {
            return;
        }
        lastBegun = arbiter;
        NoteMerge(arbiter);
        var key = arbiter.Handle.Data.Key;
        if (shapeOwners.TryGetValue(key.Key1, out var a) && shapeOwners.TryGetValue(key.Key2, out var b))
        {
            pendingContacts.Add(new ContactEvent(a, b, false, PairKey(a.pairId, b.pairId), a.pairId));
        }
    }

    /// <summary>
    /// Grows the physics library's pool of contact records by <paramref name="count"/>, and its
    /// tables of touching pairs to hold that many more; with <paramref name="perBody"/>, also each
    /// moving body's own tables of contacts and of touching bodies to hold that many. The island
    /// sets, the island search's queues and the broad phase's pair table get room for the crowd
    /// to press together (see <c>ReserveTables</c>). Call it during a warm-up, on the stepping
    /// thread, so that a crowd that presses closer later takes its new contacts from what is
    /// there instead of allocating them. The records are made with hidden bodies and given back
    /// to the pool right after the next step (once the library has taken them in).
    /// </summary>
    public void ReserveContacts(int count, int perBody = 0)
    {
        ReserveTables(Math.Max(count, 0), perBody);
        // Every pair the pool can hold may begin in one step (a step that begins more than the
        // queue held once grew it in steady play).
        pendingContacts.EnsureCapacity(ContactCount + Math.Max(count, 0));
        if (count <= 0 && perBody <= 0)
        {
            return;
        }
        if (reserveBodyA is null || reserveBodyB is null)
        {
            reserveBodyA = world.CreateRigidBody();
            reserveBodyA.MotionType = MotionType.Static;
            reserveBodyB = world.CreateRigidBody();
            reserveBodyB.MotionType = MotionType.Static;
        }
        // Identifiers far above any shape's: these pairs never meet a real one and hold no
        // contact point.
        ulong next = ulong.MaxValue - 1UL;
        for (int i = 0; i < count; i++)
        {
            world.GetOrCreateArbiter(next, next + 1UL, reserveBodyA, reserveBodyB, out var arbiter);
            reserved.Add(arbiter);
            next -= 2UL;
        }
        var list = bodies;
        for (int i = 0; i < list.Count && perBody > 0; i++)
        {
            var pb = list[i];
            if (!pb.IsDynamic)
            {
                continue;
            }
            for (int k = 0; k < perBody; k++)
            {
                world.GetOrCreateArbiter(next, next + 1UL, pb.Body, reserveBodyA, out var arbiter);
                reserved.Add(arbiter);
                next -= 2UL;
            }
        }
    }

    private void FindTriggerEnters()
    {
        (overlappingBefore, overlapping) = (overlapping, overlappingBefore);
        overlapping.Clear();
        var tree = world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var triggerShape = trigger.Shape;
            var pb = trigger.body;
            if (triggerShape is null || pb is null)
            {
                continue;
            }
            var box = triggerShape.WorldBoundingBox;
            candidateCount = 0;
            var sink = new CandidateSink(this);
            tree.Query(ref sink, in box);
            for (int k = 0; k < candidateCount; k++)
            {
                var other = ColliderOf(candidates[k]);
                candidates[k] = null!;
                if (other is null || ReferenceEquals(other, trigger) || ReferenceEquals(other.body, pb) || other.body is not { } otherBody)
                {
                    continue;
                }
                // Two static colliders never report contacts; a kinematic body is enough.
                if (pb.IsStatic && otherBody.IsStatic)
                {
                    continue;
                }
                if (!Layers.CanCollide(trigger.SceneObject.Layer, other.SceneObject.Layer) || !ShapesOverlap(trigger, other))
                {
                    continue;
                }
                ulong key = PairKey(trigger.pairId, other.pairId);
                if (overlapping.Add(key) && !overlappingBefore.Contains(key))
                {
                    pendingContacts.Add(new ContactEvent(trigger, other, true, key, trigger.pairId));
                }
            }
        }
    }

    private static ulong PairKey(int a, int b)
        => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    private static bool ShapesOverlap(Collider a, Collider b)
    {
        var shapeA = a.Shape!;
        var shapeB = b.Shape!;
        var bodyA = a.body!.Body;
        var bodyB = b.body!.Body;
        JQuaternion orientationA = bodyA.Orientation;
        JQuaternion orientationB = bodyB.Orientation;
        JVector positionA = bodyA.Position;
        JVector positionB = bodyB.Position;
        return NarrowPhase.Overlap(in shapeA, in shapeB, in orientationA, in orientationB, in positionA, in positionB);
    }

    private void AddCandidate(IDynamicTreeProxy proxy)
    {
        if (candidateCount == candidates.Length)
        {
            Array.Resize(ref candidates, candidates.Length * 2);
        }
        candidates[candidateCount++] = proxy;
    }

    /// <summary>Calls the contact callbacks of every component of both parties (disabled ones too).</summary>
    private void DeliverContacts()
    {
        // New pairs are found in the order of the library's hashed pair table, which changes from
        // process to process: deliver them in the order of the colliders' own numbers instead.
        if (pendingContacts.Count > 1)
        {
            pendingContacts.Sort(ContactOrder);
        }
        // Callbacks may cause new contacts to be queued by nothing but the next step; walk by index anyway.
        for (int i = 0; i < pendingContacts.Count; i++)
        {
            PrefetchContacts(i);
            var e = pendingContacts[i];
            if (e.A.IsDestroyed || e.B.IsDestroyed)
            {
                continue;
            }
            var objectA = e.A.SceneObject;
            var objectB = e.B.SceneObject;
            Deliver(objectA, objectB, e.Trigger);
            if (e.A.AttachedRigidbody is { } rbA && !ReferenceEquals(rbA.SceneObject, objectA))
            {
                Deliver(rbA.SceneObject, objectB, e.Trigger);
            }
            Deliver(objectB, objectA, e.Trigger);
            if (e.B.AttachedRigidbody is { } rbB && !ReferenceEquals(rbB.SceneObject, objectB))
            {
                Deliver(rbB.SceneObject, objectA, e.Trigger);
            }
        }
        pendingContacts.Clear();
    }

    // A crowd's new contacts are each two colliders, their objects and what their takers read,
    // far apart in memory: asked for a few contacts ahead, in two levels.
    private void PrefetchContacts(int i)
    {
        var list = pendingContacts;
        if (i + 4 < list.Count)
        {
            var e = list[i + 4];
            CachePrefetch.Object(e.A);
            CachePrefetch.Object(e.B);
        }
        if (i + 2 < list.Count)
        {
            var e = list[i + 2];
            CachePrefetch.Object(e.A.SceneObject);
            CachePrefetch.Object(e.B.SceneObject);
            CachePrefetch.Object(e.A.body);
            CachePrefetch.Object(e.B.body);
        }
    }

    private void Deliver(SceneObject target, SceneObject other, bool trigger)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }
        // Only the components that take contacts are handed them (most take none; a fighter's
        // one is handed them without a look through its components).
        int takers = target.ContactTakers;
        if (takers == 0)
        {
            return;
        }
        if (takers == 1)
        {
            Hand(target.FirstContactTaker!, other, trigger);
            return;
        }
        var scratch = deliveryScratch;
        int start = scratch.Count;
        var components = target.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.ReceivesContacts)
            {
                scratch.Add(c);
            }
        }
        if (scratch.Count == start)
        {
            return;
        }
        int end = scratch.Count;
        for (int i = start; i < end; i++)
        {
            Hand(scratch[i], other, trigger);
        }
        scratch.RemoveRange(start, end - start);
    }

    private void Hand(Component c, SceneObject other, bool trigger)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        try
        {
            if (trigger)
            {
                c.OnTriggerContact(other);
            }
            else
            {
                c.OnCollisionContact(other);
            }
        }
        catch (Exception ex)
        {
            Runtime.Log.Exception(ex, c);
        }
    }

    internal void RegisterShape(Collider c) => shapeOwners[c.Shape!.ShapeId] = c;

    internal void UnregisterShape(RigidBodyShape shape) => shapeOwners.Remove(shape.ShapeId);

    // The order's keys are taken as the contact is queued, while its colliders are at hand:
    // the sort then reads no collider.
    private readonly record struct ContactEvent(Collider A, Collider B, bool Trigger, ulong Pair, int FirstId);

    private static readonly Comparison<ContactEvent> ContactOrder = CompareContacts;

    private static int CompareContacts(ContactEvent x, ContactEvent y)
    {
        int byPair = x.Pair.CompareTo(y.Pair);
        if (byPair != 0)
        {
            return byPair;
        }
        int byKind = x.Trigger.CompareTo(y.Trigger);
        return byKind != 0 ? byKind : x.FirstId.CompareTo(y.FirstId);
    }

    private readonly struct CandidateSink : ISink<IDynamicTreeProxy>
    {
        private readonly PhysicsSystem system;

        public CandidateSink(PhysicsSystem system) => this.system = system;

        public void Add(in IDynamicTreeProxy item) => system.AddCandidate(item);
    }
}
