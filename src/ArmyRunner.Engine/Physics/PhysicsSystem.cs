using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ArmyRunner.Engine;

/// <summary>
/// The physics of one engine: a Jitter2 world stepped once per fixed step (single-threaded
/// unless <see cref="MultiThreaded"/>), the 32 layers and their collision matrix, ray casts and
/// overlap queries, and trigger and collision contacts delivered to components after the step.
/// Every engine makes one, first of its systems; find it with <see cref="For"/> or through <see cref="Physics"/>.
/// Bodies never sleep, so crowds pushing each other stay awake. A step depends only on what was
/// put in the world (see <see cref="Deterministic"/>): the same seeded run ends the same in every
/// process. The system owns its world (and the world's worker threads): the runtime's shutdown disposes it, as does <see cref="Dispose"/>.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem, IDisposable
{
    private readonly World world;
    private readonly List<PhysicsBody> bodies = new(1024);
    private readonly List<Collider> colliderScratch = new(16);
    private int nextPairId;
    private int syncedStamp = int.MinValue;
    private EngineStats? stats;
    private double frameMilliseconds;
    private int frameSteps;
    private bool disposed;

    internal PhysicsSystem()
    {
        Layers = new PhysicsLayers();
        world = new World
        {
            AllowDeactivation = false,
            ThreadModel = World.ThreadModelType.Regular,
            // The regular solver visits contacts in the order the broad phase found their pairs,
            // and the broad phase keeps pairs in a table hashed with the process's random hash
            // seed: two processes playing the same seed would then solve in different orders and
            // drift apart. This mode solves in the order of the pairs' identifiers instead.
            SolveMode = SolveMode.Deterministic,
        };
        world.BroadPhaseFilter = new LayerFilter(this, Layers);
        world.DynamicTree.Filter = new SameBodyFilter(this).Filter;
        world.NarrowPhaseFilter = new HeldHeightFilter(world.NarrowPhaseFilter);
        world.CcdVelocityThreshold = DefaultContinuousSpeedThreshold;
        rayPre = AcceptRayCandidate;
        rayPost = AcceptRayResult;
        beginCollide = OnBeginCollide;
    }

    /// <summary>The physics system of <paramref name="runtime"/> (every engine has one from the start).</summary>
    public static PhysicsSystem For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.PhysicsSystem;
    }

    public PhysicsLayers Layers { get; }

    /// <summary>
    /// Step on the library's worker threads (off by default: one thread runs everything), as
    /// many as the moving bodies keep busy (<see cref="PhysicsWorkers"/>).
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// Solve contacts in an order fixed by the pairs themselves (on by default), so a seeded run
    /// on one thread repeats exactly in any process. Off, the library's faster order is used
    /// (about 5 % less physics time on one thread), which changes with the process's hash seed.
    /// A step spread over worker threads always uses the faster order: the library's
    /// repeatable order on several threads took 1.5–2× the physics time of a crowd of 1,000 to
    /// 10,000 fighters, and nothing needs a threaded run to repeat (seeded runs, tests and the
    /// balance tool step on one thread; the window plays live).
    /// </summary>
    public bool Deterministic { get; set; } = true;

    /// <summary>
    /// When true, transforms moved by code are pushed into the simulation before every query;
    /// when false, only at the start of each step (queries then see the last step's poses).
    /// </summary>
    public bool AutoSyncTransforms { get; set; } = true;

    public Vector3 Gravity
    {
        get => PhysicsConvert.ToVector3(world.Gravity);
        set => world.Gravity = PhysicsConvert.ToJVector(value);
    }

    /// <summary>
    /// Speed, in units per second, above which a body with a continuous detection mode gets
    /// continuous detection for the next step, and relative speed under which it skips a pair. At
    /// 60 steps a second a pair slower than 8 u/s closes less than 0.14 units per step, well
    /// under the size of any character, so crowds of walkers pay nothing for it.
    /// </summary>
    public const float DefaultContinuousSpeedThreshold = 8f;

    /// <inheritdoc cref="DefaultContinuousSpeedThreshold"/>
    public float ContinuousSpeedThreshold
    {
        get => world.CcdVelocityThreshold;
        set => world.CcdVelocityThreshold = value;
    }

    /// <summary>Bodies in the simulation (rigid bodies and static colliders).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Contact pairs the solver holds (for debug overlays).</summary>
    public int ContactCount => world.RawData.Contacts.Length;

    /// <summary>
    /// Solver and relaxation iterations per step. Crowds of round fighters pushing each other
    /// need few; stacks and joints would need more.
    /// </summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = value;
    }

    /// <summary>Wall time of the last fixed step (sync, simulation, contacts), in milliseconds.</summary>
    public double LastStepMilliseconds { get; private set; }

    internal World World => world;

    // The layer grid of the sphere queries is brought up to date on the next query: in full
    // after a forced sync or when an object's layer changed, otherwise for the bodies listed
    // since (moved by the simulation, moved or reshaped by code, colliders attached or
    // detached; a collider that leaves takes itself out of the grid at once).
    private int worldVersion;
    private int gridVersion = -1;
    private int gridLayerStamp = int.MinValue;
    private readonly LayerGrid grid = new();
    private readonly List<PhysicsBody> gridStale = new(1024);

    internal void WorldChanged() => worldVersion++;

    /// <summary>The body's shapes moved or changed: its grid cells are checked on the next query.</summary>
    internal void StaleInGrid(PhysicsBody pb)
    {
        if (!pb.GridStale)
        {
            pb.GridStale = true;
            gridStale.Add(pb);
        }
    }

    // The grid holds every collider where the last step or move left it.
    private bool GridIsCurrent => gridVersion == worldVersion && gridLayerStamp == Runtime.LayerStamp && gridStale.Count == 0;

    /// <summary>On the engine's thread, before a pass of updates on the workers: brings the query grid up to date, so that their queries only read it.</summary>
    internal void ReadyQueriesForWorkers()
    {
        if (!AutoSyncTransforms && !GridIsCurrent)
        {
            CurrentGrid();
        }
    }

    internal LayerGrid CurrentGrid()
    {
        if (gridVersion != worldVersion || gridLayerStamp != Runtime.LayerStamp)
        {
            var list = bodies;
            for (int i = 0; i < list.Count; i++)
            {
                RefileInGrid(list[i]);
            }
            gridVersion = worldVersion;
            gridLayerStamp = Runtime.LayerStamp;
        }
        else
        {
            var list = gridStale;
            for (int i = 0; i < list.Count; i++)
            {
                var pb = list[i];
                if (pb.Index >= 0)
                {
                    RefileInGrid(pb);
                }
            }
        }
        var stale = gridStale;
        for (int i = 0; i < stale.Count; i++)
        {
            stale[i].GridStale = false;
        }
        stale.Clear();
        return grid;
    }

    private void RefileInGrid(PhysicsBody pb)
    {
        var colliders = pb.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            if (c.Shape is { } shape)
            {
                var box = shape.WorldBoundingBox;
                grid.Update(c, PhysicsConvert.ToVector3(box.Min), PhysicsConvert.ToVector3(box.Max));
            }
        }
    }

    public override void FixedStep(float dt)
    {
        long start = HostClock.Timestamp();
        bool threaded = StepThreaded();
        lastStepThreaded = threaded;
        if (EngineWorkThreaded && BatchesFor(bodies.Count) > 1)
        {
            // Parked since the frame's last pass: woken now, they are up by the walk before the step.
            Jitter2.Parallelization.ThreadPool.Instance.ResumeWorkers();
        }
        PushTransforms(onWorkers: true);
        PrepareBodies(dt);
        RefreshBroadPhaseClasses();
        var mode = Deterministic && !threaded ? SolveMode.Deterministic : SolveMode.Regular;
        if (world.SolveMode != mode)
        {
            world.SolveMode = mode;
        }
        world.Step(dt, threaded);
        lastBegun = null;
        if (reserved.Count > 0)
        {
            ReleaseReserved();
        }
        PullTransforms();
        syncedStamp = Runtime.PoseStamp;
        FindTriggerEnters();
        LastStepMilliseconds = HostClock.MillisecondsSince(start);
        frameMilliseconds += LastStepMilliseconds;
        frameSteps++;
    }

    /// <summary>Reports the frame's physics time, steps and bodies to the developer overlay.</summary>
    public override void LateFrame()
    {
        stats ??= EngineStats.Of(Runtime);
        stats.PhysicsMilliseconds = frameMilliseconds;
        stats.PhysicsSteps = frameSteps;
        stats.PhysicsBodies = bodies.Count;
        frameMilliseconds = 0;
        frameSteps = 0;
    }

    public override void AfterFixedStep() => DeliverContacts();

    public override void Shutdown() => Dispose();

    /// <summary>Frees the world and its worker threads; later calls do nothing.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        world.Dispose();
    }

    /// <summary>Pushes every transform change made by code into the simulation now.</summary>
    public void SyncTransforms()
    {
        syncedStamp = int.MinValue;
        PushTransforms();
        WorldChanged();
    }

    internal void AutoSync()
    {
        // On a worker of the update pass the sync was done before the stage began.
        if (AutoSyncTransforms && syncedStamp != Runtime.PoseStamp && WorkerWrites.Current is null)
        {
            PushTransforms();
        }
    }

    // ---- registration ----

    /// <summary>The nearest enabled rigid body on the collider's object or its ancestors.</summary>
    internal static Rigidbody? FindRigidbody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Enabled && !rb.IsDestroyed)
            {
                return rb;
            }
        }
        return null;
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.body is not null)
        {
            return;
        }
        collider.system = this;
        var rb = FindRigidbody(collider);
        if (rb is not null && rb.SceneObject.ActiveInHierarchy)
        {
            // A rigid body enabled later in this same activation collects the collider itself.
            if (rb.body is not null)
            {
                Attach(collider, rb.body);
            }
            return;
        }
        var pb = CreateBody(collider.Transform, null);
        pb.Body.MotionType = MotionType.Static;
        Attach(collider, pb);
    }

    internal void RemoveCollider(Collider collider)
    {
        var pb = collider.body;
        if (pb is null)
        {
            return;
        }
        Detach(collider, pb, removeShape: !pb.IsStatic);
        if (pb.IsStatic)
        {
            DestroyBody(pb);
        }
        else
        {
            ApplyMass(pb.Owner!);
        }
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.body is not null)
        {
            return;
        }
        rb.system = this;
        var pb = CreateBody(rb.Transform, rb);
        rb.body = pb;
        ApplyMotion(rb);
        colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(false, colliderScratch);
        foreach (var c in colliderScratch)
        {
            if (!c.IsActiveAndEnabled || !ReferenceEquals(FindRigidbody(c), rb))
            {
                continue;
            }
            c.system = this;
            if (c.body is not null)
            {
                RemoveCollider(c);
            }
            Attach(c, pb, updateMass: false);
        }
        colliderScratch.Clear();
        ApplyMass(rb);
        var v = rb.TakePendingVelocity();
        if (!rb.IsKinematic && v != Vector3.Zero)
        {
            pb.Body.Velocity = PhysicsConvert.ToJVector(v);
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb is null)
        {
            return;
        }
        colliderScratch.Clear();
        colliderScratch.AddRange(pb.Colliders);
        foreach (var c in colliderScratch)
        {
            Detach(c, pb, removeShape: false);
        }
        DestroyBody(pb);
        rb.body = null;
        // Colliders that stay live move to an outer rigid body or become static.
        foreach (var c in colliderScratch)
        {
            if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                AddCollider(c);
            }
        }
        colliderScratch.Clear();
    }

    private PhysicsBody CreateBody(Transform anchor, Rigidbody? owner)
    {
        var body = world.CreateRigidBody();
        var pb = new PhysicsBody(body, anchor, owner)
        {
            SyncedPosition = anchor.Position,
            SyncedRotation = anchor.Rotation,
            System = this,
        };
        anchor.AddBodyWatcher(pb);
        body.Position = PhysicsConvert.ToJVector(pb.SyncedPosition);
        body.Orientation = PhysicsConvert.ToJQuaternion(pb.SyncedRotation);
        body.BeginCollide += beginCollide;
        pb.Index = bodies.Count;
        bodies.Add(pb);
        return pb;
    }

    private void DestroyBody(PhysicsBody pb)
    {
        pb.Anchor.RemoveBodyWatcher(pb);
        pb.Dirty = false;
        pb.Body.BeginCollide -= beginCollide;
        world.Remove(pb.Body);
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[pb.Index] = moved;
        moved.Index = pb.Index;
        bodies.RemoveAt(last);
        // Its colliders were detached first, which took them out of the grid.
        pb.Index = -1;
    }

    private void Attach(Collider c, PhysicsBody pb, bool updateMass = true)
    {
        c.body = pb;
        c.system = this;
        c.pairId = ++nextPairId;
        pb.Colliders.Add(c);
        if (pb.Colliders.Count == 2)
        {
            compoundBodies++;
        }
        if (!ReferenceEquals(c.Transform, pb.Anchor))
        {
            c.Transform.AddBodyWatcher(pb);
        }
        StaleInGrid(pb);
        ComputePlacement(c, pb, out var scale, out var offset, out var rotation);
        c.appliedScale = scale;
        c.localOffset = offset;
        c.localRotation = rotation;
        c.primitive = c.CreatePrimitive(scale);
        c.wrapper = NeedsWrapper(offset, rotation) ? new TransformedShape(c.primitive, PhysicsConvert.ToJVector(offset), RotationMatrix(rotation)) : null;
        pb.Body.AddShape(c.Shape!, MassInertiaUpdateMode.Preserve);
        RegisterShape(c);
        UpdateRoundness(pb);
        RefreshBroadPhaseClass(pb);
        if (c.IsTrigger)
        {
            triggers.Add(c);
        }
        if (updateMass && pb.Owner is not null)
        {
            ApplyMass(pb.Owner);
        }
    }

    private void Detach(Collider c, PhysicsBody pb, bool removeShape)
    {
        if (c.Shape is { } shape)
        {
            UnregisterShape(shape);
            if (removeShape)
            {
                pb.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }
        if (pb.Colliders.Remove(c) && pb.Colliders.Count == 1)
        {
            compoundBodies--;
        }
        grid.Remove(c);
        if (!ReferenceEquals(c.Transform, pb.Anchor) && !HasColliderOn(pb, c.Transform))
        {
            c.Transform.RemoveBodyWatcher(pb);
        }
        StaleInGrid(pb);
        UpdateRoundness(pb);
        RefreshBroadPhaseClass(pb);
        if (c.IsTrigger)
        {
            triggers.Remove(c);
        }
        c.body = null;
        c.primitive = null;
        c.wrapper = null;
    }

    private static bool HasColliderOn(PhysicsBody pb, Transform t)
    {
        var list = pb.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].Transform, t))
            {
                return true;
            }
        }
        return false;
    }

    private static bool NeedsWrapper(Vector3 offset, Quaternion rotation)
        => offset != Vector3.Zero || rotation != Quaternion.Identity;

    private static JMatrix RotationMatrix(Quaternion rotation)
        => rotation == Quaternion.Identity ? JMatrix.Identity : JMatrix.CreateFromQuaternion(PhysicsConvert.ToJQuaternion(rotation));

    /// <summary>Where the collider's shape sits on its body, in the body's frame, and its scale.</summary>
    private static void ComputePlacement(Collider c, PhysicsBody pb, out Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        var t = c.Transform;
        scale = t.LossyScale;
        if (ReferenceEquals(t, pb.Anchor))
        {
            offset = c.Center * scale;
            rotation = Quaternion.Identity;
            return;
        }
        var inverse = Quaternion.Conjugate(pb.SyncedRotation);
        offset = Vector3.Transform(t.TransformPoint(c.Center) - pb.SyncedPosition, inverse);
        rotation = Quaternion.Normalize(inverse * t.Rotation);
    }

    // Whether the collider's shape already has its size, centre and scale (and they are ones it can hold).
    private static bool GeometryIsCurrent(Collider c, PhysicsBody pb)
    {
        ComputePlacement(c, pb, out var scale, out var offset, out var rotation);
        return WithinScale(scale) && WithinWorld(offset) && WithinWorld(rotation)
            && scale == c.appliedScale && offset == c.localOffset && rotation == c.localRotation;
    }

    /// <summary>Brings the collider's shape up to date with its size, centre and scale.</summary>
    private bool RefreshGeometry(Collider c, PhysicsBody pb)
    {
        ComputePlacement(c, pb, out var scale, out var offset, out var rotation);
        if (!WithinScale(scale) || !WithinWorld(offset) || !WithinWorld(rotation))
        {
            // A zero, huge or non-finite scale is no shape the solver can hold: the collider keeps its last one.
            Refuse(Runtime.Log, c, ref pb.RefusalReported, "a collider scale", scale, ScaleLimit);
            return false;
        }
        bool resized = scale != c.appliedScale;
        bool moved = offset != c.localOffset || rotation != c.localRotation;
        if (!resized && !moved)
        {
            return false;
        }
        c.appliedScale = scale;
        c.ResizePrimitive(c.primitive!, scale);
        if (moved)
        {
            c.localOffset = offset;
            c.localRotation = rotation;
            if (c.wrapper is not null && NeedsWrapper(offset, rotation))
            {
                c.wrapper.Translation = PhysicsConvert.ToJVector(offset);
                c.wrapper.Transformation = RotationMatrix(rotation);
            }
            else
            {
                // The shape changes kind (plain <-> offset): swap it on the body.
                UnregisterShape(c.Shape!);
                pb.Body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
                c.wrapper = NeedsWrapper(offset, rotation) ? new TransformedShape(c.primitive!, PhysicsConvert.ToJVector(offset), RotationMatrix(rotation)) : null;
                pb.Body.AddShape(c.Shape!, MassInertiaUpdateMode.Preserve);
                RegisterShape(c);
            }
        }
        c.Shape!.UpdateWorldBoundingBox();
        world.DynamicTree.Update(c.Shape!);
        if (moved)
        {
            UpdateRoundness(pb);
        }
        return true;
    }

    private static void UpdateRoundness(PhysicsBody pb)
    {
        bool round = true;
        foreach (var c in pb.Colliders)
        {
            bool onAxis = c.localOffset.X == 0f && c.localOffset.Z == 0f;
            round &= c switch
            {
                SphereCollider => onAxis,
                CapsuleCollider => onAxis && c.localRotation == Quaternion.Identity,
                _ => false,
            };
        }
        pb.RoundAboutUp = round;
    }

    internal void OnGeometryChanged(Collider c)
    {
        if (c.body is not { } pb)
        {
            return;
        }
        StaleInGrid(pb);
        if (!RefreshGeometry(c, pb))
        {
            // Size changed with the same scale and placement.
            c.ResizePrimitive(c.primitive!, c.appliedScale);
            c.Shape!.UpdateWorldBoundingBox();
            world.DynamicTree.Update(c.Shape!);
        }
        if (pb.Owner is not null)
        {
            ApplyMass(pb.Owner);
        }
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.body is null)
        {
            return;
        }
        RefreshBroadPhaseClass(c.body);
        if (c.IsTrigger)
        {
            triggers.Add(c);
        }
        else
        {
            triggers.Remove(c);
        }
    }

    // ---- body settings ----

    internal void ApplyMotion(Rigidbody rb)
    {
        if (rb.body is not { } pb)
        {
            return;
        }
        var body = pb.Body;
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
            if (motion == MotionType.Kinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
        body.AffectedByGravity = rb.UseGravity;
        // Continuous modes switch continuous detection on per step, for fast bodies only.
        body.EnableCcd = rb.CollisionDetection != CollisionDetectionMode.Discrete
            && body.Velocity.LengthSquared() > ContinuousSpeedThreshold * ContinuousSpeedThreshold;
        var axes = rb.FreezePositionY ? MotionAxes.LinearX | MotionAxes.LinearZ : MotionAxes.Linear;
        if (!rb.FreezeRotation)
        {
            axes |= MotionAxes.Angular;
        }
        if (body.AllowedMotion != axes)
        {
            body.AllowedMotion = axes;
        }
        pb.ReadOwner();
    }

    internal static void ApplyMass(Rigidbody rb)
    {
        if (rb.body is { } pb)
        {
            pb.Body.SetMassInertia(rb.Mass);
        }
    }

    // ---- moving bodies from code ----

    internal static void Teleport(PhysicsBody pb, Vector3 position)
    {
        pb.HasMoveTarget = false;
        pb.Body.Position = PhysicsConvert.ToJVector(position);
        pb.System?.StaleInGrid(pb);
        var t = pb.Anchor;
        t.Position = position;
        pb.SyncedPosition = t.Parent is null ? position : t.Position;
    }

    internal static void TeleportRotation(PhysicsBody pb, Quaternion rotation)
    {
        pb.HasRotationTarget = false;
        pb.Body.Orientation = PhysicsConvert.ToJQuaternion(rotation);
        pb.System?.StaleInGrid(pb);
        var t = pb.Anchor;
        t.Rotation = rotation;
        pb.SyncedRotation = t.Rotation;
    }

    internal static void MoveBody(PhysicsBody pb, Vector3 position)
    {
        if (pb.IsDynamic)
        {
            Teleport(pb, position);
            return;
        }
        pb.HasMoveTarget = true;
        pb.MoveTarget = position;
    }

    internal static void MoveBodyRotation(PhysicsBody pb, Quaternion rotation)
    {
        pb.HasRotationTarget = true;
        pb.RotationTarget = rotation;
    }

    /// <summary>
    /// Applies the layer collision matrix and keeps triggers out of the solver. Runs on the
    /// stepping threads for every candidate pair, so the common case (two bodies whose colliders
    /// are all solid and on one layer each) reads one cached field per body and one mask; only
    /// bodies with colliders that differ are decided collider by collider.
    /// </summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsSystem system;
        private readonly int[] masks;

        public LayerFilter(PhysicsSystem system, PhysicsLayers layers)
        {
            this.system = system;
            masks = layers.CollisionMasks;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            int classA = ClassOf(proxyA);
            int classB = ClassOf(proxyB);
            if ((classA | classB) >= 0)
            {
                return (masks[classA] & (1 << classB)) != 0;
            }
            if (classA == PhysicsBody.OnlyTriggers && classB != PhysicsBody.MixedColliders
                || classB == PhysicsBody.OnlyTriggers && classA != PhysicsBody.MixedColliders)
            {
                return false;
            }
            var a = ColliderOf(proxyA);
            var b = ColliderOf(proxyB);
            if (a is null || b is null)
            {
                return true;
            }
            if (a.IsTrigger || b.IsTrigger)
            {
                return false;
            }
            return system.Layers.CanCollide(a.SceneObject.Layer, b.SceneObject.Layer);
        }

        private static int ClassOf(IDynamicTreeProxy proxy)
            => proxy is RigidBodyShape shape && shape.RigidBody is { Tag: PhysicsBody pb } ? pb.BroadPhaseClass : PhysicsBody.MixedColliders;
    }

    // Bodies holding more than one collider (so more than one shape). Counted where colliders
    // join and leave bodies; a shape joins or leaves the tree while its collider is in the count.
    private int compoundBodies;

    /// <summary>
    /// Keeps two shapes of one body from becoming a pair in the library's tree. The tree asks
    /// for every pair it holds on every step; while no body holds two shapes no pair can be of
    /// one body, and the answer is given without reading either shape (a crowd of one-collider
    /// fighters otherwise pays a type test and a memory round trip per pair).
    /// </summary>
    private sealed class SameBodyFilter
    {
        private readonly PhysicsSystem system;

        public SameBodyFilter(PhysicsSystem system) => this.system = system;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
            => system.compoundBodies == 0 || World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    /// <summary>Works out the body's broad-phase class from its colliders as they are now.</summary>
    private static void RefreshBroadPhaseClass(PhysicsBody pb)
    {
        var list = pb.Colliders;
        if (list.Count == 0)
        {
            pb.BroadPhaseClass = PhysicsBody.MixedColliders;
            return;
        }
        int layer = list[0].SceneObject.Layer & 31;
        bool allTriggers = true;
        bool allSolidOnLayer = true;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            allTriggers &= c.IsTrigger;
            allSolidOnLayer &= !c.IsTrigger && (c.SceneObject.Layer & 31) == layer;
        }
        pb.BroadPhaseClass = allSolidOnLayer ? layer : allTriggers ? PhysicsBody.OnlyTriggers : PhysicsBody.MixedColliders;
    }

    // Layers are read into the bodies' broad-phase classes; a change of any object's layer
    // has them read again before the next step.
    private int broadPhaseLayerStamp = int.MinValue;

    private void RefreshBroadPhaseClasses()
    {
        if (broadPhaseLayerStamp == Runtime.LayerStamp)
        {
            return;
        }
        broadPhaseLayerStamp = Runtime.LayerStamp;
        var list = bodies;
        for (int i = 0; i < list.Count; i++)
        {
            RefreshBroadPhaseClass(list[i]);
        }
    }

    /// <summary>The collider that owns a proxy of the tree, or null.</summary>
    internal static Collider? ColliderOf(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not PhysicsBody pb)
        {
            return null;
        }
        var list = pb.Colliders;
        if (list.Count == 1)
        {
            // A shape of the body is the shape of one of its colliders.
            return list[0];
        }
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (ReferenceEquals(c.wrapper, shape) || (c.wrapper is null && ReferenceEquals(c.primitive, shape)))
            {
                return c;
            }
        }
        return null;
    }
}
