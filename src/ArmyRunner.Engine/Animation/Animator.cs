using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// An animation controller: float, int, bool and trigger parameters addressed by name or by
/// name hash, and the procedural motions of its <see cref="AnimatorController"/> played on the
/// transforms below it after the frame's updates. A disabled animator keeps its pose; an
/// animator whose object is deactivated goes back to the rest pose and starts its motions
/// afresh when the object comes back (parameters are kept).
/// </summary>
public sealed class Animator : Component
{
    private const float TwoPi = MathF.PI * 2f;

    [Authored]
    private AnimatorController? controller;

    [Authored]
    private float speed = 1f;

    /// <summary>Motions follow unscaled time (menus that must animate while the game is paused).</summary>
    public bool useUnscaledTime;

    /// <summary>Whether the animator thins its work when far from the main camera or out of its view.</summary>
    public AnimatorCullingMode cullingMode;

    private AnimationView? view;
    private float pendingDelta;

    private AnimatorController? builtFor;
    private int builtVersion = -1;
    private ParameterState[] values = [];
    private MotionState[] motions = [];
    private BoneState[] bones = [];
    private int[] pendingEvents = [];
    private int pendingEventCount;
    private bool bound;
    private bool hasFloatMotions;
    private int bonesCheckedStamp = int.MinValue;
    private bool bonesShared;
    private HashSet<int>? warnedHashes;
    private readonly List<IAnimationEventReceiver> receiverScratch = new(2);

    /// <summary>Raised with the event name of a motion (after the receivers on this object).</summary>
    public readonly SceneEvent<string> AnimationEvent = new();

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value))
            {
                return;
            }
            RemoveOffsets();
            controller = value;
            builtFor = null;
        }
    }

    /// <summary>Multiplies the time the motions advance by.</summary>
    public float Speed { get => speed; set => speed = value; }

    /// <summary>The controller's parameters in their order (empty without a controller).</summary>
    public IReadOnlyList<AnimatorControllerParameter> Parameters
        => controller?.Parameters ?? (IReadOnlyList<AnimatorControllerParameter>)Array.Empty<AnimatorControllerParameter>();

    public int ParameterCount => controller?.Parameters.Count ?? 0;

    /// <summary>A stable integer id for a parameter name (FNV-1a over its characters; the same in every run).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint hash = 2166136261u;
            foreach (char c in name)
            {
                hash = (hash ^ (byte)c) * 16777619u;
                hash = (hash ^ (byte)(c >> 8)) * 16777619u;
            }
            return (int)hash;
        }
    }

    public bool HasParameter(string name) => IndexOf(StringToHash(name)) >= 0;

    public bool HasParameter(int nameHash) => IndexOf(nameHash) >= 0;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int nameHash, float value) => SetFloat(nameHash, value, null);

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int nameHash)
    {
        int i = IndexOf(nameHash);
        if (i < 0)
        {
            return 0f;
        }
        ref var v = ref values[i];
        return v.Type == AnimatorControllerParameterType.Int ? v.Int : v.Float;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);

    public void SetInteger(int nameHash, int value) => SetInteger(nameHash, value, null);

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int nameHash)
    {
        int i = IndexOf(nameHash);
        if (i < 0)
        {
            return 0;
        }
        ref var v = ref values[i];
        return v.Type == AnimatorControllerParameterType.Float ? (int)v.Float : v.Int;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);

    public void SetBool(int nameHash, bool value) => SetBool(nameHash, value, null);

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int nameHash)
    {
        int i = IndexOf(nameHash);
        return i >= 0 && values[i].Bool;
    }

    /// <summary>Sets a trigger: it stays set until a motion that uses it starts, or until reset.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);

    public void SetTrigger(int nameHash) => SetTrigger(nameHash, null);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);

    public void ResetTrigger(int nameHash) => ResetTrigger(nameHash, null);

    /// <summary>True while the trigger is set and not yet used.</summary>
    public bool GetTrigger(string name) => GetTrigger(StringToHash(name));

    public bool GetTrigger(int nameHash)
    {
        int i = IndexOf(nameHash);
        return i >= 0 && values[i].Type == AnimatorControllerParameterType.Trigger && values[i].Bool;
    }

    /// <summary>Advances the motions by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>) and poses the bones.</summary>
    public void Evaluate(float deltaTime)
    {
        EnsureState();
        if (!bound)
        {
            Bind();
        }
        var rules = controller?.Motions;
        if (rules is null)
        {
            return;
        }
        Advance(rules, deltaTime);
        ApplyBones();
        DispatchEvents(rules);
    }

    // Steps every motion and sums what they give each bone; touches only this animator's state.
    private void Advance(IReadOnlyList<AnimatorMotion> rules, float deltaTime)
    {
        float dt = deltaTime * speed;
        for (int b = 0; b < bones.Length; b++)
        {
            bones[b].Pos = Vector3.Zero;
            bones[b].Euler = Vector3.Zero;
            bones[b].Scale = Vector3.Zero;
        }
        for (int m = 0; m < motions.Length; m++)
        {
            StepMotion(m, rules[m], dt);
        }
        // Triggers are used up once every motion of this frame has seen them.
        for (int m = 0; m < motions.Length; m++)
        {
            ref var state = ref motions[m];
            if (state.ConsumeTrigger)
            {
                state.ConsumeTrigger = false;
                values[state.Param].Bool = false;
            }
        }
    }

    /// <summary>
    /// Whether the late update goes to the animators' pass on the workers while the engine's
    /// work runs there: the crowds' animators, those that thin their work by distance. Every
    /// other (the camera's, the screens', a castle's) keeps its place in the frame's walk, so
    /// what it moves (the camera, for one) stands where the crowd's pass expects it.
    /// </summary>
    internal bool JoinsWorkerPass => cullingMode == AnimatorCullingMode.ThinWhenFarOrUnseen;

    /// <summary>What <see cref="LateUpdateOnWorker"/> did, for the end of the pass on the engine's thread.</summary>
    internal enum WorkerOutcome
    {
        /// <summary>Nothing written that the engine must hear of.</summary>
        Done,

        /// <summary>Bones may have been written and motion events wait to be raised.</summary>
        Events,

        /// <summary>Nothing done: the animator runs its late update on the engine's thread.</summary>
        Serial,
    }

    /// <summary>
    /// This frame's late update, run by the animators' pass on a physics worker, when it
    /// touches nothing but this animator and its own bones: bound to an unchanged controller,
    /// no float motions (they call other components), bones with no body following them or
    /// another animator below them, and a parent whose pose is computed (else several workers
    /// would compute it at once). Otherwise does nothing and says <see cref="WorkerOutcome.Serial"/>.
    /// Motion events are kept for <see cref="RaisePendingEvents"/>; the bones' writes are not
    /// counted in the engine's pose stamp (the pass counts them once).
    /// </summary>
    internal WorkerOutcome LateUpdateOnWorker(GameClock clock, AnimationView? view, int watchStamp)
    {
        var c = controller;
        if (c is null || !bound || hasFloatMotions || !ReferenceEquals(builtFor, c) || builtVersion != c.Version)
        {
            return WorkerOutcome.Serial;
        }
        var t = Transform;
        var parent = t.parent;
        if (parent is not null && !parent.IsWorldClean)
        {
            return WorkerOutcome.Serial;
        }
        if (bonesCheckedStamp != watchStamp)
        {
            bonesShared = BonesShared();
            bonesCheckedStamp = watchStamp;
        }
        if (bonesShared)
        {
            return WorkerOutcome.Serial;
        }
        float dt = useUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        if (cullingMode == AnimatorCullingMode.ThinWhenFarOrUnseen)
        {
            if (view is null)
            {
                return WorkerOutcome.Serial;
            }
            this.view = view;
            pendingDelta += dt;
            int interval = view.IntervalFor(t.Position);
            if (((clock.FrameCount + InstanceId) & (interval - 1)) != 0)
            {
                return WorkerOutcome.Done;
            }
            dt = pendingDelta;
        }
        pendingDelta = 0f;
        Advance(c.Motions, dt);
        ApplyBones();
        return pendingEventCount > 0 ? WorkerOutcome.Events : WorkerOutcome.Done;
    }

    /// <summary>Raises the motion events the last evaluation on a worker kept.</summary>
    internal void RaisePendingEvents()
    {
        if (controller is { } c)
        {
            DispatchEvents(c.Motions);
        }
    }

    // Whether a bone, or a transform below one, is followed by a physics body or carries
    // another animator: writing it would then reach beyond this fighter's own bones.
    private bool BonesShared()
    {
        for (int b = 0; b < bones.Length; b++)
        {
            var t = bones[b].Transform;
            if (t is not null && !t.IsDestroyed && Shared(t))
            {
                return true;
            }
        }
        return false;
    }

    private bool Shared(Transform t)
    {
        if (t.FirstWatcher is not null)
        {
            return true;
        }
        var components = t.SceneObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Animator other && !ReferenceEquals(other, this))
            {
                return true;
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (Shared(children[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Takes every bone back to its rest pose and restarts the motions (parameters are kept).</summary>
    public void Rebind()
    {
        RemoveOffsets();
        for (int m = 0; m < motions.Length; m++)
        {
            ref var s = ref motions[m];
            s = new MotionState { Param = s.Param, Bone = s.Bone, Receiver = s.Receiver };
        }
        pendingEventCount = 0;
    }

    // Bound before the first frame, so the first evaluation (maybe long after, for an
    // animator enabled late) allocates nothing.
    protected internal override void OnStart()
    {
        // Animators on the workers check their bones again (this one may sit below another's).
        Runtime.WatchStamp++;
        EnsureState();
        if (!bound)
        {
            Bind();
        }
    }

    protected internal override void OnLateUpdate()
    {
        var clock = Runtime.Clock;
        float dt = useUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        if (cullingMode == AnimatorCullingMode.ThinWhenFarOrUnseen)
        {
            view ??= AnimationView.Of(Runtime);
            pendingDelta += dt;
            int interval = view.IntervalFor(Transform.Position);
            // Spread over frames: animators of one crowd do not all run on the same frame.
            if (((clock.FrameCount + InstanceId) & (interval - 1)) != 0)
            {
                return;
            }
            dt = pendingDelta;
        }
        pendingDelta = 0f;
        Evaluate(dt);
    }

    protected internal override void OnDisable()
    {
        // Disabling the component freezes the pose; leaving the scene's active set resets it.
        if (!SceneObject.ActiveInHierarchy)
        {
            Rebind();
        }
    }

    private void SetFloat(int nameHash, float value, string? name)
    {
        int i = Find(nameHash, name);
        if (i < 0)
        {
            return;
        }
        ref var v = ref values[i];
        if (v.Type == AnimatorControllerParameterType.Int)
        {
            v.Int = (int)value;
        }
        else
        {
            v.Float = value;
        }
    }

    private void SetInteger(int nameHash, int value, string? name)
    {
        int i = Find(nameHash, name);
        if (i < 0)
        {
            return;
        }
        ref var v = ref values[i];
        if (v.Type == AnimatorControllerParameterType.Float)
        {
            v.Float = value;
        }
        else
        {
            v.Int = value;
        }
    }

    private void SetBool(int nameHash, bool value, string? name)
    {
        int i = Find(nameHash, name);
        if (i >= 0)
        {
            values[i].Bool = value;
        }
    }

    private void SetTrigger(int nameHash, string? name)
    {
        int i = Find(nameHash, name);
        if (i >= 0)
        {
            values[i].Bool = true;
        }
    }

    private void ResetTrigger(int nameHash, string? name)
    {
        int i = Find(nameHash, name);
        if (i >= 0)
        {
            values[i].Bool = false;
        }
    }

    private int IndexOf(int nameHash)
    {
        EnsureState();
        for (int i = 0; i < values.Length; i++)
        {
            if (values[i].Hash == nameHash)
            {
                return i;
            }
        }
        return -1;
    }

    // Index of a parameter being written; an unknown one is reported once per animator.
    private int Find(int nameHash, string? name)
    {
        int i = IndexOf(nameHash);
        if (i < 0)
        {
            warnedHashes ??= new HashSet<int>();
            if (warnedHashes.Add(nameHash))
            {
                string what = name is null ? $"with hash {nameHash}" : $"'{name}'";
                (EngineRuntime.CurrentOrNull?.Log)?.Warning($"Animator on '{SceneObject?.Name}' has no parameter {what}.", this);
            }
        }
        return i;
    }

    private void EnsureState()
    {
        if (ReferenceEquals(builtFor, controller) && (controller is null || builtVersion == controller.Version))
        {
            return;
        }
        RemoveOffsets();
        var old = values;
        builtFor = controller;
        builtVersion = controller?.Version ?? -1;
        bound = false;
        bones = [];
        if (controller is null)
        {
            values = [];
            motions = [];
            return;
        }
        var parameters = controller.Parameters;
        values = new ParameterState[parameters.Count];
        for (int i = 0; i < values.Length; i++)
        {
            var p = parameters[i];
            values[i] = new ParameterState
            {
                Hash = p.NameHash,
                Type = p.Type,
                Float = p.DefaultFloat,
                Int = p.DefaultInt,
                Bool = p.Type != AnimatorControllerParameterType.Trigger && p.DefaultBool,
            };
            // Values set before a controller change survive it when the parameter still exists.
            foreach (var o in old)
            {
                if (o.Hash == p.NameHash && o.Type == p.Type)
                {
                    values[i] = o;
                }
            }
        }
        motions = new MotionState[controller.Motions.Count];
        pendingEvents = new int[motions.Length];
    }

    // Resolves each motion's parameter and target; done on the first evaluation, once the hierarchy is built.
    private void Bind()
    {
        bound = true;
        var rules = controller?.Motions;
        if (rules is null)
        {
            return;
        }
        hasFloatMotions = false;
        bonesCheckedStamp = int.MinValue;
        var boneList = new List<BoneState>();
        for (int m = 0; m < rules.Count; m++)
        {
            var rule = rules[m];
            ref var state = ref motions[m];
            state.Param = IndexOf(StringToHash(rule.parameter ?? ""));
            state.Bone = -1;
            if (state.Param < 0)
            {
                Runtime.Log.Warning($"Animator on '{SceneObject.Name}': motion parameter '{rule.parameter}' is not a parameter of '{controller!.name}'.", this);
                continue;
            }
            var target = FindTarget(rule.target);
            if (target is null)
            {
                Runtime.Log.Warning($"Animator on '{SceneObject.Name}': motion target '{rule.target}' was not found.", this);
                state.Param = -1;
                continue;
            }
            if (rule.channel == MotionChannel.Float)
            {
                state.Receiver = target.SceneObject;
                hasFloatMotions = true;
                continue;
            }
            int bone = -1;
            for (int b = 0; b < boneList.Count; b++)
            {
                if (ReferenceEquals(boneList[b].Transform, target))
                {
                    bone = b;
                }
            }
            if (bone < 0)
            {
                bone = boneList.Count;
                boneList.Add(new BoneState { Transform = target });
            }
            state.Bone = bone;
        }
        bones = boneList.ToArray();
    }

    private Transform? FindTarget(string? path)
    {
        var t = Transform;
        if (string.IsNullOrEmpty(path))
        {
            return t;
        }
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).Name == part)
                {
                    next = t.GetChild(i);
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    private void StepMotion(int index, AnimatorMotion rule, float dt)
    {
        ref var s = ref motions[index];
        if (s.Param < 0)
        {
            return;
        }
        ref var p = ref values[s.Param];
        bool isTrigger = p.Type == AnimatorControllerParameterType.Trigger;
        float level = p.Type switch
        {
            AnimatorControllerParameterType.Float => p.Float,
            AnimatorControllerParameterType.Int => p.Int,
            _ => p.Bool ? 1f : 0f,
        };
        bool on = level != 0f;
        bool rising = on && !s.WasOn;
        s.WasOn = on;
        float duration = rule.duration > 1e-5f ? rule.duration : 1e-5f;
        float shape;
        switch (rule.kind)
        {
            case MotionKind.Bob:
                {
                    if (isTrigger && on)
                    {
                        s.ConsumeTrigger = true;
                    }
                    float strength = MathF.Min(1f, MathF.Abs(level));
                    s.Phase = Fraction(s.Phase + (dt * MathF.Abs(level) / duration));
                    shape = strength * Shape(rule, s.Phase, MathF.Sin(s.Phase * TwoPi));
                    break;
                }
            case MotionKind.Loop:
                {
                    if (isTrigger)
                    {
                        if (on)
                        {
                            s.Latched = true;
                            s.ConsumeTrigger = true;
                        }
                        on = s.Latched;
                    }
                    if (!on)
                    {
                        s.Phase = 0f;
                        shape = 0f;
                        break;
                    }
                    s.Phase += dt / duration;
                    if (s.Phase >= 1f)
                    {
                        s.Phase = Fraction(s.Phase);
                        QueueEvent(rule, index);
                    }
                    shape = Shape(rule, s.Phase, MathF.Sin(s.Phase * MathF.PI));
                    break;
                }
            case MotionKind.Hold:
                {
                    if (isTrigger)
                    {
                        if (on)
                        {
                            s.Latched = true;
                            s.ConsumeTrigger = true;
                        }
                        on = s.Latched;
                    }
                    float before = s.Phase;
                    s.Phase = MathUtil.MoveTowards(s.Phase, on ? 1f : 0f, dt / duration);
                    if (s.Phase >= 1f && before < 1f)
                    {
                        QueueEvent(rule, index);
                    }
                    float x = s.Phase;
                    shape = Shape(rule, x, x * x * (3f - (2f * x)));
                    break;
                }
            default:
                {
                    bool start = isTrigger ? on : rising;
                    if (start)
                    {
                        if (isTrigger)
                        {
                            s.ConsumeTrigger = true;
                        }
                        StartOneShot(index, rule);
                    }
                    if (s.Playing)
                    {
                        s.Time += dt;
                        if (s.Time >= duration)
                        {
                            s.Time = duration;
                            s.Playing = false;
                            QueueEvent(rule, index);
                        }
                    }
                    if (!s.Started)
                    {
                        shape = 0f;
                        break;
                    }
                    float t = s.Time / duration;
                    shape = Shape(rule, t, MathF.Sin(t * MathF.PI));
                    break;
                }
        }
        Contribute(ref s, rule, shape);
    }

    private void StartOneShot(int index, AnimatorMotion rule)
    {
        ref var s = ref motions[index];
        s.Playing = true;
        s.Started = true;
        s.Time = 0f;
        if (string.IsNullOrEmpty(rule.group))
        {
            return;
        }
        var rules = controller!.Motions;
        for (int m = 0; m < motions.Length; m++)
        {
            if (m != index && rules[m].kind == MotionKind.OneShot && rules[m].group == rule.group && !IsStartedBySameParameter(m, index))
            {
                motions[m].Playing = false;
                motions[m].Started = false;
                motions[m].Time = 0f;
            }
        }
    }

    private bool IsStartedBySameParameter(int a, int b) => motions[a].Param == motions[b].Param;

    private void Contribute(ref MotionState s, AnimatorMotion rule, float shape)
    {
        float amount = rule.amplitude * shape;
        if (rule.channel == MotionChannel.Float)
        {
            if (s.Receiver is { } obj && (!s.HasWritten || s.LastValue != amount))
            {
                s.HasWritten = true;
                s.LastValue = amount;
                WriteFloat(obj, rule.property, amount);
            }
            return;
        }
        if (s.Bone < 0)
        {
            return;
        }
        ref var bone = ref bones[s.Bone];
        var offset = rule.axis * amount;
        switch (rule.channel)
        {
            case MotionChannel.Rotation:
                bone.Euler += offset;
                break;
            case MotionChannel.Scale:
                bone.Scale += offset;
                break;
            default:
                bone.Pos += offset;
                break;
        }
    }

    private static void WriteFloat(SceneObject obj, string property, float value)
    {
        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IAnimatedFloatReceiver receiver && !list[i].IsDestroyed)
            {
                receiver.SetAnimatedFloat(property, value);
            }
        }
    }

    // Each bone keeps its rest pose and what this animator last wrote. When other code moved
    // the bone in between, its new pose (less the old offset) becomes the rest pose, so
    // offsets add to movement made elsewhere and never drift when nobody else moves it. On a
    // worker of the animators' pass the setters note their pose changes for the pass, which
    // counts them once.
    private void ApplyBones()
    {
        for (int b = 0; b < bones.Length; b++)
        {
            ref var bone = ref bones[b];
            var t = bone.Transform;
            if (t is null || t.IsDestroyed)
            {
                continue;
            }
            if (!bone.Captured)
            {
                bone.Captured = true;
                bone.RestPos = t.LocalPosition;
                bone.RestRotation = t.LocalRotation;
                bone.RestScale = t.LocalScale;
                bone.AppliedRotation = Quaternion.Identity;
                bone.WrittenPos = bone.RestPos;
                bone.WrittenRotation = bone.RestRotation;
                bone.WrittenScale = bone.RestScale;
            }
            if (t.LocalPosition != bone.WrittenPos)
            {
                bone.RestPos = t.LocalPosition - bone.AppliedPos;
            }
            if (t.LocalScale != bone.WrittenScale)
            {
                bone.RestScale = t.LocalScale - bone.AppliedScale;
            }
            if (t.LocalRotation != bone.WrittenRotation)
            {
                bone.RestRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.Inverse(bone.AppliedRotation));
            }
            if (bone.Pos != bone.AppliedPos || t.LocalPosition != bone.WrittenPos)
            {
                var value = bone.RestPos + bone.Pos;
                t.LocalPosition = value;
                bone.AppliedPos = bone.Pos;
                bone.WrittenPos = t.LocalPosition;
            }
            if (bone.Scale != bone.AppliedScale || t.LocalScale != bone.WrittenScale)
            {
                var value = bone.RestScale + bone.Scale;
                t.LocalScale = value;
                bone.AppliedScale = bone.Scale;
                bone.WrittenScale = t.LocalScale;
            }
            if (bone.Euler != bone.AppliedEuler || t.LocalRotation != bone.WrittenRotation)
            {
                var rotation = bone.Euler == Vector3.Zero ? Quaternion.Identity : MathUtil.Euler(bone.Euler);
                var value = bone.RestRotation * rotation;
                t.LocalRotation = value;
                bone.AppliedEuler = bone.Euler;
                bone.AppliedRotation = rotation;
                bone.WrittenRotation = t.LocalRotation;
            }
        }
    }

    private void RemoveOffsets()
    {
        for (int b = 0; b < bones.Length; b++)
        {
            bones[b].Pos = Vector3.Zero;
            bones[b].Scale = Vector3.Zero;
            bones[b].Euler = Vector3.Zero;
        }
        ApplyBones();
    }

    private void QueueEvent(AnimatorMotion rule, int index)
    {
        if (!string.IsNullOrEmpty(rule.eventName) && pendingEventCount < pendingEvents.Length)
        {
            pendingEvents[pendingEventCount++] = index;
        }
    }

    private void DispatchEvents(IReadOnlyList<AnimatorMotion> rules)
    {
        int count = pendingEventCount;
        pendingEventCount = 0;
        for (int e = 0; e < count; e++)
        {
            string name = rules[pendingEvents[e]].eventName;
            receiverScratch.Clear();
            SceneObject.GetComponents(receiverScratch);
            for (int r = 0; r < receiverScratch.Count; r++)
            {
                try
                {
                    receiverScratch[r].OnAnimationEvent(name);
                }
                catch (Exception ex)
                {
                    Runtime.Log.Exception(ex, receiverScratch[r]);
                }
            }
            receiverScratch.Clear();
            AnimationEvent.Invoke(name);
        }
    }

    private static float Shape(AnimatorMotion rule, float t, float fallback)
        => rule.curve is { Length: > 0 } curve ? curve.Evaluate(t) : fallback;

    private static float Fraction(float x) => x - MathF.Floor(x);

    private struct ParameterState
    {
        public int Hash;
        public AnimatorControllerParameterType Type;
        public float Float;
        public int Int;
        public bool Bool;
    }

    private struct MotionState
    {
        public int Param;
        public int Bone;
        public SceneObject? Receiver;
        public float Time;
        public float Phase;
        public bool Playing;
        public bool Started;
        public bool Latched;
        public bool WasOn;
        public bool ConsumeTrigger;
        public bool HasWritten;
        public float LastValue;
    }

    private struct BoneState
    {
        public Transform Transform;
        public Vector3 Pos;
        public Vector3 Euler;
        public Vector3 Scale;
        public bool Captured;
        public Vector3 RestPos;
        public Quaternion RestRotation;
        public Vector3 RestScale;
        public Vector3 AppliedPos;
        public Vector3 AppliedEuler;
        public Quaternion AppliedRotation;
        public Vector3 AppliedScale;
        public Vector3 WrittenPos;
        public Quaternion WrittenRotation;
        public Vector3 WrittenScale;
    }
}
