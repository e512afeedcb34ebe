using System.Numerics;
using ArmyRunner.Engine;

/// <summary>
/// The presentation and death of every fighter: the animation follows the requested velocity,
/// the object faces where it goes, and it is removed when its life runs out.
/// </summary>
[WorkerUpdate(stage: 0)]
public sealed class Character : Component
{
    private static readonly int SpeedHash = Animator.StringToHash("Speed");
    private static readonly int AttackHash = Animator.StringToHash("Attack");
    private static readonly int WinHash = Animator.StringToHash("Win");

    public BodyCharacterController? characterController;
    public LifeHandler? lifehandler;

    /// <summary>The object that carries the model; its local x scale is the character's size.</summary>
    public SceneObject? visual;
    public Animator? anim;
    public bool disableAnimOnStop = true;

    // The speed last handed to the animator: a fighter holding its pace (standing, or pressing
    // on through a strike) sets nothing.
    private float animatedSpeed = float.NaN;

    // The model's transform, looked up once per model object: an object keeps its transform for
    // life and both are destroyed together, so the transform also answers whether the model is
    // still there, and the update reads no scene object.
    private SceneObject? cachedVisual;
    private Transform? visualTransform;

    // Set after an update that found the character standing (no velocity at all) and left its
    // animator stopped at speed 0: while the request stays exactly that and the animator, the
    // model and the stopping rule are the same, another update would change nothing, and an
    // idle crowd then reads neither its animators nor its models' transforms. The character is
    // the only one that turns its animator on and off.
    private bool settled;
    private Vector3 settledVelocity;
    private Animator? settledAnim;
    private bool settledAnimOnStop;

    protected override void OnCreate()
    {
        if (lifehandler != null)
        {
            lifehandler.onDie.AddListener(OnDie);
        }
    }

    public void Attack()
    {
        if (anim != null)
        {
            anim.SetTrigger(AttackHash);
        }
    }

    public void Win()
    {
        if (anim != null)
        {
            anim.SetTrigger(WinHash);
        }
    }

    public void OnDie() => Runtime.Destroy(SceneObject);

    // Turning is skipped while the character already faces the direction (within about half a
    // degree): a crowd that keeps its heading then leaves its transforms, and the physics sync
    // that follows them, untouched.
    private void FaceTowards(Vector3 horizontal)
    {
        var t = Transform;
        var forward = t.Forward;
        float length = horizontal.Length();
        if (Vector3.Dot(forward, horizontal) >= length * 0.99996f && MathF.Abs(forward.Y) < 1e-4f)
        {
            return;
        }
        t.Forward = horizontal;
    }

    /// <summary>The model's transform, or null once the model is gone (see <see cref="visual"/>).</summary>
    internal Transform? VisualTransform()
    {
        var v = visual;
        if (!ReferenceEquals(v, cachedVisual))
        {
            cachedVisual = v;
            visualTransform = v != null ? v.Transform : null;
        }
        return visualTransform;
    }

    // Whatever happened while it was off, the first update back does all its work.
    protected override void OnDisable() => settled = false;

    protected override void OnPrefetchUpdate()
    {
        Prefetch(characterController);
        if (settled)
        {
            return;
        }
        Prefetch(anim);
        Prefetch(visualTransform);
        Prefetch(Transform);
    }

    // The frame whose update the workers' pass left to the engine's thread.
    private int leftFrame = -1;

    /// <summary>
    /// This frame's update waits for the engine's thread (see <see cref="OnWorkerUpdate"/>): an
    /// update that changes what it reads (the soldier's request) waits with it, to run after
    /// it in the walk's order.
    /// </summary>
    internal bool UpdatesOnEngineThreadThisFrame => leftFrame == EngineRuntime.Current.Clock.FrameCount;

    // On a worker: the whole update (it reads the request its soldier wrote last frame, which
    // no update of this stage writes), unless the animator must be switched on or off, which
    // changes what the engine walks: then the engine's thread does it all.
    protected override bool OnWorkerUpdate()
    {
        var controller = characterController;
        var a = anim;
        if (controller != null && disableAnimOnStop && a != null)
        {
            var v = controller.RequestVelocity;
            bool moving = !MathUtil.ApproximatelyZero(new Vector3(v.X, 0f, v.Z));
            if (a.Enabled != moving)
            {
                leftFrame = EngineRuntime.Current.Clock.FrameCount;
                return false;
            }
        }
        OnUpdate();
        return true;
    }

    protected override void OnUpdate()
    {
        var controller = characterController;
        if (controller == null)
        {
            return;
        }
        var v = controller.RequestVelocity;
        var a = anim;
        if (settled && v == settledVelocity && ReferenceEquals(a, settledAnim)
            && ReferenceEquals(visual, cachedVisual) && disableAnimOnStop == settledAnimOnStop)
        {
            return;
        }
        settled = false;
        bool animated = a != null;
        if (animated)
        {
            var vt = VisualTransform();
            if (vt != null)
            {
                float length = v.Length();
                float speed = length / vt.LocalScale.X;
                if (speed != animatedSpeed)
                {
                    animatedSpeed = speed;
                    a!.SetFloat(SpeedHash, speed);
                }
                // A standing character's speed is 0 whatever its model's size (of any real
                // size: a zero or undefined scale is not one).
                if (length == 0f && speed == 0f)
                {
                    settled = true;
                    settledVelocity = v;
                    settledAnim = a;
                    settledAnimOnStop = disableAnimOnStop;
                }
            }
        }
        var h = new Vector3(v.X, 0f, v.Z);
        if (!MathUtil.ApproximatelyZero(h))
        {
            if (disableAnimOnStop && animated)
            {
                a!.Enabled = true;
            }
            FaceTowards(h);
        }
        else if (disableAnimOnStop && animated)
        {
            a!.Enabled = false;
        }
    }
}
