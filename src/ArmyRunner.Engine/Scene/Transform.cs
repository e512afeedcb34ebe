using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy.
/// World values are cached and recomputed on first read after a change of this transform or of
/// an ancestor (a clean transform always has clean ancestors, so marking stops early). The
/// physics bodies that follow a transform (its object's body, bodies of colliders on it) are told
/// of every change, so the simulation takes in only what moved.
/// </summary>
public sealed class Transform : Component
{
    internal Transform? parent;
    internal readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;

    // Bodies whose pose or shapes follow this transform: told when it (or an ancestor) moves.
    // The first (almost always the only one) is held inline: a moving crowd reads no list.
    private PhysicsBody? firstWatcher;
    private List<PhysicsBody>? moreWatchers;

    // Every child is known to be dirty already: marking this one again need not visit them.
    // Cleared when a child computes its world pose or a child is added.
    internal bool childrenMarked;

    public Transform? Parent => parent;

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            BumpPoseStamp();
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            BumpPoseStamp();
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            BumpPoseStamp();
            MarkWorldDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return worldPosition;
        }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>Product of the scales up the hierarchy (rotation ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            UpdateWorld();
            return worldScale;
        }
    }

    /// <summary>
    /// The simulation writes its own body's position: the same as setting <see cref="Position"/>
    /// but without counting a pose change (the physics layer has just taken in this pose).
    /// </summary>
    internal void WriteSimulatedPosition(Vector3 value)
    {
        localPosition = parent is null ? value : parent.InverseTransformPoint(value);
        MarkWorldDirty();
    }

    /// <summary>The simulation writes its own body's rotation (see <see cref="WriteSimulatedPosition"/>).</summary>
    internal void WriteSimulatedRotation(Quaternion value)
    {
        localRotation = Quaternion.Normalize(parent is null ? value : Quaternion.Inverse(parent.Rotation) * value);
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        // Before the early stop: a watched transform that is already dirty may change again.
        // Its watchers keep every watched transform below it clean until they have heard of a
        // change, so what lies below needs no visit when this one is dirty.
        var first = firstWatcher;
        if (first is not null)
        {
            first.TransformChanged();
            var more = moreWatchers;
            if (more is not null)
            {
                for (int i = 0; i < more.Count; i++)
                {
                    more[i].TransformChanged();
                }
            }
        }
        if (worldDirty)
        {
            return;
        }
        worldDirty = true;
        if (childrenMarked)
        {
            return;
        }
        var list = children;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].MarkWorldDirty();
        }
        childrenMarked = true;
    }

    // Several workers may read one transform at once (fighters looking at the same target)
    // while nothing writes it: each then computes the same pose from the same inputs, and the
    // flag is published after the values it vouches for.
    private void UpdateWorld()
    {
        if (!Volatile.Read(ref worldDirty))
        {
            return;
        }
        var p = parent;
        if (p is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            p.UpdateWorld();
            // Read before written: thousands of children computing their poses, on several
            // threads at once, would otherwise keep writing the same parent's line.
            if (p.childrenMarked)
            {
                p.childrenMarked = false;
            }
            worldRotation = Quaternion.Normalize(p.worldRotation * localRotation);
            worldScale = p.worldScale * localScale;
            worldPosition = p.worldPosition + Vector3.Transform(localPosition * p.worldScale, p.worldRotation);
        }
        Volatile.Write(ref worldDirty, false);
    }

    /// <summary>The world pose is computed and current (and so are every ancestor's).</summary>
    internal bool IsWorldClean => !worldDirty;

    /// <summary>The first body told of this transform's changes, or null.</summary>
    internal PhysicsBody? FirstWatcher => firstWatcher;

    /// <summary>Bodies told of its changes besides the first (null or empty almost always).</summary>
    internal List<PhysicsBody>? MoreWatchers => moreWatchers;

    internal void AddBodyWatcher(PhysicsBody body)
    {
        if (firstWatcher is null)
        {
            firstWatcher = body;
        }
        else if (!ReferenceEquals(firstWatcher, body))
        {
            moreWatchers ??= new List<PhysicsBody>(1);
            if (!moreWatchers.Contains(body))
            {
                moreWatchers.Add(body);
            }
        }
        BumpWatchStamp();
        BodyNesting.WatcherAdded(this, body);
    }

    internal void RemoveBodyWatcher(PhysicsBody body)
    {
        if (ReferenceEquals(firstWatcher, body))
        {
            var more = moreWatchers;
            if (more is not null && more.Count > 0)
            {
                firstWatcher = more[^1];
                more.RemoveAt(more.Count - 1);
            }
            else
            {
                firstWatcher = null;
            }
            return;
        }
        moreWatchers?.Remove(body);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>The world direction of local +Z.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(
            scale.X == 0 ? 0 : local.X / scale.X,
            scale.Y == 0 ? 0 : local.Y / scale.Y,
            scale.Z == 0 ? 0 : local.Z / scale.Z);
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => Forward = worldPoint - Position;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }
        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }
            return t;
        }
    }

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (null: a root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.
    /// Entering or leaving a scene runs the matching lifecycle callbacks.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }
        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'.");
        }
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        var oldScene = SceneObject.Scene;
        if (parent is not null)
        {
            parent.children.Remove(this);
        }
        else
        {
            oldScene?.RemoveRoot(SceneObject);
        }
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            newParent.childrenMarked = false;
        }
        MarkWorldDirty();
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }
        BumpPoseStamp();
        BumpWatchStamp();
        BodyNesting.Reparented(this);
        var newScene = newParent is not null ? newParent.SceneObject.Scene : oldScene;
        if (newParent is null)
        {
            newScene?.AddRoot(SceneObject);
        }
        Scene.MoveSubtree(SceneObject, oldScene, newScene);
    }

    /// <summary>Tells the engine that the bodies or the hierarchy around them changed (see <see cref="EngineRuntime.WatchStamp"/>).</summary>
    private void BumpWatchStamp()
    {
        var scene = SceneObject.Scene;
        if (scene is not null)
        {
            scene.Runtime.WatchStamp++;
        }
    }

    /// <summary>Tells the engine whose scene holds this transform that a pose changed (templates have none to tell).</summary>
    private void BumpPoseStamp()
    {
        // An update on a worker notes the change for its pass, which counts it once.
        var record = WorkerWrites.Current;
        if (record is not null)
        {
            record.NotePoseChange();
            return;
        }
        // A transform is made with its object, so the object is always there.
        var scene = SceneObject.Scene;
        if (scene is not null)
        {
            scene.Runtime.PoseStamp++;
        }
    }
}
