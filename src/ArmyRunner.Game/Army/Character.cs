using System.Numerics;
using ArmyRunner.Engine;

/// <summary>
/// The presentation and death of every fighter: the animation follows the requested velocity,
/// the object faces where it goes, and it is removed when its life runs out.
/// </summary>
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

    private Transform? VisualTransform()
    {
        var v = visual;
        if (!ReferenceEquals(v, cachedVisual))
        {
            cachedVisual = v;
            visualTransform = v != null ? v.Transform : null;
        }
        return visualTransform;
    }

    protected override void OnPrefetchUpdate()
    {
        Prefetch(characterController);
        Prefetch(anim);
        Prefetch(visualTransform);
        Prefetch(Transform);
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
        bool animated = a != null;
        if (animated)
        {
            var vt = VisualTransform();
            if (vt != null)
            {
                float speed = v.Length() / vt.LocalScale.X;
                if (speed != animatedSpeed)
                {
                    animatedSpeed = speed;
                    a!.SetFloat(SpeedHash, speed);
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
