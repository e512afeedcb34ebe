namespace ArmyRunner.Engine;

/// <summary>
/// A piece of behaviour or data attached to a scene object. The engine calls the lifecycle
/// callbacks below; only the callbacks a type overrides are ever visited each frame.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    internal bool created;
    internal bool started;
    internal bool live;
    // Position + 1 in each callback list (0: not in it), held inline: no array per component.
    internal CallbackSlots slots;
    internal bool pendingStart;
    // The type overrides OnPrefetchUpdate (learned once per type, set when scheduled).
    internal bool prefetchesUpdate;
    // The stage of the frame's pass on the physics workers this type's update joins, or -1
    // (learned once per type, set when scheduled; see OnWorkerUpdate).
    internal sbyte workerStage = -1;
    // Scheduled with the crowds' animators (their own list of late updates), not in the late walk.
    internal bool lateWithCrowd;
    // Whether the type overrides a contact callback (contacts skip the others): 0 not looked
    // up yet (at the component's first contact, not at its creation: a spawn pays nothing), 1 yes, 2 no.
    private byte contactsKind;

    internal bool ReceivesContacts
    {
        get
        {
            byte kind = contactsKind;
            if (kind == 0)
            {
                kind = ComponentTypeInfo.Of(GetType()).ReceivesContacts ? (byte)1 : (byte)2;
                contactsKind = kind;
            }
            return kind == 1;
        }
    }

    private SceneObject sceneObject = null!;

    // The object's transform, held here too: a crowd's per-frame code asks for it thousands of
    // times a frame, and each ask through the object is one more memory round trip. An object
    // keeps its transform for life; the transform itself is made before its object holds it.
    private Transform transform = null!;

    public SceneObject SceneObject
    {
        get => sceneObject;
        internal set
        {
            sceneObject = value;
            transform = value.Transform ?? (Transform)this;
        }
    }

    public Transform Transform => transform;

    public string Name => SceneObject.Name;

    /// <summary>The engine this component runs in (the one its scene belongs to, else the current one).</summary>
    public EngineRuntime Runtime => SceneObject.Scene?.Runtime ?? EngineRuntime.Current;

    /// <summary>Disabled components get no per-frame, late-frame or physics-step callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            SceneObject?.Scene?.Runtime.RefreshLive(this);
        }
    }

    /// <summary>Enabled, on an object active in the scene, not destroyed.</summary>
    public bool IsActiveAndEnabled => live;

    /// <summary>Called once, when the component first sits on an object active in the scene.</summary>
    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Called before the first per-frame callback of a live component.</summary>
    protected internal virtual void OnStart() { }

    protected internal virtual void OnUpdate() { }

    /// <summary>
    /// The per-frame update as it may run on one of the physics library's workers, for a type
    /// marked with <see cref="WorkerUpdateAttribute"/>, while the engine's work runs on the
    /// workers: the frame's walk then hands the component to a pass over the workers, stage by
    /// stage, after the other components' updates. Return true when the frame's update is done;
    /// false to have <see cref="OnUpdate"/> called on the engine's thread after the pass, in
    /// the order of the updates (that update must then do what is left, so what was done here
    /// must be safe to do again or must be skipped there). What is left to the engine's thread
    /// runs after every stage: an update of a later stage that reads what such an update
    /// writes must be left there too, and then runs after it. Otherwise (one thread, or too
    /// few components to share out) <see cref="OnUpdate"/> alone is called, in the walk.
    /// <para>
    /// On a worker it may change only its own object (its fields, its components, its own
    /// transforms, the drive of its own body) and read what no update of the same stage
    /// changes. It must not create, destroy, enable or disable anything, start or stop
    /// routines, draw random numbers, raise events to others or query the physics: each of
    /// those is a reason to return false, before anything is changed.
    /// </para>
    /// </summary>
    protected internal virtual bool OnWorkerUpdate() => false;

    /// <summary>
    /// Called a couple of components ahead of this one's <see cref="OnUpdate"/> in the frame's
    /// walk, to ask the processor to start loading the objects that update will read (with
    /// <see cref="Prefetch"/>): in a crowd of thousands each of them is a memory round trip,
    /// and asked ahead the loads overlap the updates of the components before. Only hints: it
    /// must read nothing beyond this component's own fields and change nothing.
    /// </summary>
    protected internal virtual void OnPrefetchUpdate() { }

    /// <summary>Asks the processor to start loading an object's first bytes (a hint only; null is fine).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    protected static void Prefetch(object? obj) => CachePrefetch.Object(obj);

    protected internal virtual void OnLateUpdate() { }

    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>A trigger volume of this object or the other one started to overlap.</summary>
    protected internal virtual void OnTriggerContact(SceneObject other) { }

    /// <summary>A solid collider of this object touched another solid collider.</summary>
    protected internal virtual void OnCollisionContact(SceneObject other) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
        => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; it stops when the component stops being live.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator body) => Runtime.Routines.Start(this, body);

    /// <summary>Resumes <paramref name="step"/> at the end of every frame until it is done (allocates nothing).</summary>
    public void StartRoutine(IEndOfFrameStep step) => Runtime.Routines.Start(step);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Pairs with StartRoutine: a component stops the routines it started")]
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}

[System.Runtime.CompilerServices.InlineArray(5)]
internal struct CallbackSlots
{
    private int first;
}
