/*
 * Drives an Animator through its parameters on a small object tree and checks the pose, events and
 * log that come out. Most tests call Build to put a Character/Body/Arm tree in the host's scene,
 * set parameters, then let host.Step run frames of 1/60 s before they read the transforms. Motions
 * act as offsets on top of the rest pose, so expected values are the rest value plus amplitude
 * times the motion's shape. The allocation test calls Evaluate directly instead, and the nested
 * components record what the animator sends to its own object.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so the scene, clock and log start fresh;
    /// counts of log entries rely on that.
    /// </summary>
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Covers one motion of each kind. Targets are paths below the animator's object, so they must
    /// match the names given in Build. On a rest height of 1 the bob spans 0.9 to 1.1 and the win
    /// jump peaks at 1.5; IsWin adds 1 to a scale of 1 and so holds at 2. The order of the
    /// parameters matters too, as one test compares the whole list.
    /// </summary>
    private static AnimatorController CharacterController() => new AnimatorController("Character")
        .AddFloat("Speed")
        .AddTrigger("Attack")
        .AddTrigger("Win")
        .AddBool("IsWin")
        .AddInt("Count", 3)
        .AddMotion(new AnimatorMotion { parameter = "Speed", target = "Body", kind = MotionKind.Bob, axis = Vector3.UnitY, amplitude = 0.1f, duration = 1f })
        .AddMotion(new AnimatorMotion { parameter = "Attack", target = "Body/Arm", channel = MotionChannel.Rotation, kind = MotionKind.OneShot, axis = Vector3.UnitX, amplitude = 90f, duration = 0.25f, eventName = "AttackDone" })
        .AddMotion(new AnimatorMotion { parameter = "Win", target = "Body", kind = MotionKind.Loop, axis = Vector3.UnitY, amplitude = 0.5f, duration = 0.5f })
        .AddMotion(new AnimatorMotion { parameter = "IsWin", target = "Body/Arm", channel = MotionChannel.Scale, kind = MotionKind.Hold, axis = Vector3.One, amplitude = 1f, duration = 0.5f });

    /// <summary>
    /// Makes the tree that the target paths name and gives Body a rest height of 1, before the
    /// animator is added, so that an offset can be told apart from a pose set outright. Without an
    /// argument it uses CharacterController. It may be called twice in a test, which gives two
    /// separate trees in one scene.
    /// </summary>
    private (Animator Animator, Transform Body, Transform Arm) Build(AnimatorController? controller = null)
    {
        var root = host.Scene.CreateObject("Character");
        var body = host.Scene.CreateObject("Body", root.Transform);
        var arm = host.Scene.CreateObject("Arm", body.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller ?? CharacterController();
        return (animator, body.Transform, arm.Transform);
    }

    [Fact]
    public void ParametersAreReachedByNameAndByHash()
    {
        var (animator, _, _) = Build();
        // Each parameter below is written by one kind of key and read by the other, which only
        // works if the name and its hash lead to the same value.
        int speed = Animator.StringToHash("Speed");

        animator.SetFloat("Speed", 2.5f);
        animator.SetBool(Animator.StringToHash("IsWin"), true);
        animator.SetInteger("Count", 7);

        Assert.Equal(2.5f, animator.GetFloat(speed));
        Assert.True(animator.GetBool("IsWin"));
        Assert.Equal(7, animator.GetInteger(Animator.StringToHash("Count")));
        // Parameters keep the order in which they were added to the controller, so index 0 is
        // Speed.
        Assert.Equal(["Speed", "Attack", "Win", "IsWin", "Count"], animator.Parameters.Select(p => p.Name));
        Assert.Equal(speed, animator.Parameters[0].NameHash);
    }

    [Fact]
    public void NameHashIsStableAcrossRuns()
    {
        // FNV-1a over the UTF-16 bytes of "Speed", worked out by hand; string.GetHashCode would differ per run.
        Assert.Equal(-475332742, Animator.StringToHash("Speed"));
        // Two triggers of the same menu must not share a hash, or setting one would set the other.
        Assert.NotEqual(Animator.StringToHash("Show"), Animator.StringToHash("Hide"));
    }

    [Fact]
    public void DefaultsComeFromTheControllerAndUnknownNamesAreReportedOnce()
    {
        var (animator, _, _) = Build();

        // The 3 comes from AddInt in the controller; nothing has set Count on this animator.
        Assert.Equal(3, animator.GetInteger("Count"));
        Assert.Equal(0f, animator.GetFloat("Missing"));
        // Setting an unknown name twice must leave one warning, so that a call repeated every
        // frame does not flood the log. The two reads that follow ask for the same name and must
        // not add to the count either.
        animator.SetTrigger("Increment");
        animator.SetTrigger("Increment");

        Assert.False(animator.GetTrigger("Increment"));
        Assert.False(animator.HasParameter("Increment"));
        Assert.Equal(1, host.Log.Count("no parameter 'Increment'", LogLevel.Warning));
    }

    [Fact]
    public void ATriggerIsUsedUpByTheMotionItStartsAndStaysSetOtherwise()
    {
        // Hide has no motion that listens to it, which is what makes its trigger stay set below.
        // The Show motion names no target.
        var unused = new AnimatorController("Menu").AddTrigger("Show").AddTrigger("Hide")
            .AddMotion(new AnimatorMotion { parameter = "Show", kind = MotionKind.OneShot, channel = MotionChannel.Scale, axis = Vector3.One });
        var (animator, _, _) = Build(unused);

        animator.SetTrigger("Show");
        animator.SetTrigger("Hide");
        // Setting a trigger only marks it; it is used up in the next step, when its motion starts.
        Assert.True(animator.GetTrigger("Show"));
        host.Step();

        Assert.False(animator.GetTrigger("Show"));
        Assert.True(animator.GetTrigger("Hide"));
        // A trigger that no motion takes stays set until it is reset by hand.
        animator.ResetTrigger("Hide");
        Assert.False(animator.GetTrigger("Hide"));
    }

    [Fact]
    public void SpeedBobsTheBodyAndStopsWithSpeedZero()
    {
        var (animator, body, _) = Build();
        // Speed still has its default of 0, so ten frames must leave the body at its rest height.
        host.Step(10);
        Assert.Equal(1f, body.LocalPosition.Y, 5);

        animator.SetFloat("Speed", 1f);
        float lowest = float.MaxValue;
        float highest = float.MinValue;
        // Sixty frames make one second, the duration of the bob, so both ends of the swing are
        // met: 1 + 0.1 and 1 - 0.1. Frames may fall just beside the extremes, hence only two
        // decimals.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, body.LocalPosition.Y);
            highest = MathF.Max(highest, body.LocalPosition.Y);
        }
        Assert.Equal(1.1f, highest, 2);
        Assert.Equal(0.9f, lowest, 2);

        animator.SetFloat("Speed", 0f);
        // One step at speed 0 is enough to take the offset off; the body does not finish its swing
        // first.
        host.Step();
        Assert.Equal(1f, body.LocalPosition.Y, 5);
    }

    [Fact]
    public void AttackSwingsOnceAndReportsItsEnd()
    {
        var (animator, _, arm) = Build();
        // The event goes two ways, to a receiver component on the animator's own object and to
        // listeners of AnimationEvent; each must hear it once.
        var receiver = animator.SceneObject.AddComponent<EventRecorder>();
        var heard = new List<string>();
        animator.AnimationEvent.AddListener(heard.Add);

        animator.SetTrigger("Attack");
        host.Step(8); // 8/60 s of a 0.25 s swing: near the top of the hump
        float mid = arm.LocalEulerAngles.X;
        // Eighteen frames make 0.3 s, past the 0.25 s swing, so the arm must be back at its rest
        // rotation and the end reported.
        host.Step(10);

        Assert.InRange(mid, 80f, 90f);
        Assert.Equal(0f, MathUtil.Angle(arm.LocalRotation, Quaternion.Identity), 2);
        Assert.Equal(["AttackDone"], receiver.Events);
        Assert.Equal(["AttackDone"], heard);
    }

    [Fact]
    public void WinLoopsUntilTheObjectIsDeactivatedAndIsWinRaisesAndHolds()
    {
        var (animator, body, arm) = Build();
        animator.SetTrigger("Win");
        animator.SetBool("IsWin", true);
        var heights = new List<float>();
        // Two seconds of a 0.5 s loop give four jumps from a single trigger. Each peaks at 1 + 0.5
        // = 1.5, so heights above 1.45 occur only near the top.
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            heights.Add(body.LocalPosition.Y);
        }

        Assert.True(heights.Count(h => h > 1.45f) >= 4, "four jumps in two seconds");
        // Hold rises for 0.5 s and then stays at its full amplitude: 1 + 1 = 2 on each axis, long
        // since reached after 120 frames.
        Assert.Equal(new Vector3(2f, 2f, 2f), arm.LocalScale);

        animator.SetBool("IsWin", false);
        // The way back takes 0.5 s as well, and 40 frames are 0.67 s. The comparison is exact, so
        // no trace of the offset may remain.
        host.Step(40);
        Assert.Equal(Vector3.One, arm.LocalScale);

        // Deactivating takes the offset of the running loop off at once; no step lies between this
        // and the check.
        animator.SceneObject.SetActive(false);
        Assert.Equal(1f, body.LocalPosition.Y, 5);
    }

    [Fact]
    public void ADisabledAnimatorFreezesItsPose()
    {
        var (animator, body, _) = Build();
        animator.SetFloat("Speed", 1f);
        host.Step(10);
        var frozen = body.LocalPosition;
        // Makes sure that the pose was off its rest when frozen; otherwise an animator that never
        // moved would pass the next check.
        Assert.NotEqual(1f, frozen.Y);

        // Disabling differs from deactivating the object: the offset stays applied and the pose is
        // held, and enabling carries on from there within one step.
        animator.Enabled = false;
        host.Step(20);
        Assert.Equal(frozen, body.LocalPosition);

        animator.Enabled = true;
        host.Step();
        Assert.NotEqual(frozen, body.LocalPosition);
    }

    [Fact]
    public void OffsetsAddToMovementMadeByOtherCode()
    {
        var (animator, body, _) = Build();
        animator.SetFloat("Speed", 1f);
        host.Step(5);
        var offset = body.LocalPosition - new Vector3(0f, 1f, 0f);
        // Other code moves the body while the bob's offset is applied. With Speed back at 0 the
        // animator must take off its own offset alone: (3, 1 + offset, 0) less the offset is (3,
        // 1, 0). Writing back a stored rest pose would give (0, 1, 0) and lose the movement.
        body.LocalPosition += new Vector3(3f, 0f, 0f);
        animator.SetFloat("Speed", 0f);
        host.Step();

        Assert.NotEqual(0f, offset.Y);
        Assert.True(MathUtil.Approximately(new Vector3(3f, 1f, 0f), body.LocalPosition), $"{body.LocalPosition}");
    }

    [Fact]
    public void SpeedScalesTimeAndUnscaledAnimatorsRunWhileThePauseHoldsGameTime()
    {
        var fast = Build().Animator;
        var paused = Build().Animator;
        fast.Speed = 2f;
        paused.useUnscaledTime = true;
        // The first child is Body and its first child is Arm, as Build nests them.
        var fastArm = fast.Transform.GetChild(0).GetChild(0);
        var pausedArm = paused.Transform.GetChild(0).GetChild(0);
        host.Runtime.Clock.TimeScale = 0f;
        // Both triggers are set while game time stands still. After eight frames the scaled
        // animator has not begun to swing, while the unscaled one is 8/60 s into it.
        fast.SetTrigger("Attack");
        paused.SetTrigger("Attack");

        host.Step(8);
        Assert.Equal(0f, fastArm.LocalEulerAngles.X, 3);
        Assert.InRange(pausedArm.LocalEulerAngles.X, 80f, 90f);

        host.Runtime.Clock.TimeScale = 1f;
        host.Step(4); // 8/60 s of animator time at speed 2: the top of the swing
        Assert.InRange(fastArm.LocalEulerAngles.X, 80f, 90f);
    }

    [Fact]
    public void OneShotsOfAGroupInterruptEachOtherAndAFloatChannelReachesItsReceiver()
    {
        // Show runs the scale offset from -1 to 0 and Hide from 0 to -1, so on a rest scale of 1
        // they grow the object from nothing and shrink it to nothing. They share the group
        // "panel", which lets one take over from the other. None of the motions names a target, so
        // the scale acts on the animator's own object.
        var controller = new AnimatorController("Menu").AddTrigger("Show").AddTrigger("Hide").AddBool("IsWin")
            .AddMotion(new AnimatorMotion { parameter = "Show", channel = MotionChannel.Scale, axis = Vector3.One, kind = MotionKind.OneShot, duration = 0.2f, group = "panel", curve = AnimationCurve.Linear(0f, -1f, 1f, 0f) })
            .AddMotion(new AnimatorMotion { parameter = "Hide", channel = MotionChannel.Scale, axis = Vector3.One, kind = MotionKind.OneShot, duration = 0.2f, group = "panel", curve = AnimationCurve.Linear(0f, 0f, 1f, -1f), eventName = "DisableNow" })
            .AddMotion(new AnimatorMotion { parameter = "IsWin", channel = MotionChannel.Float, property = "colorRatio", kind = MotionKind.Hold, duration = 1f, curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) });
        var (animator, _, _) = Build(controller);
        var recorder = animator.SceneObject.AddComponent<EventRecorder>();

        animator.SetTrigger("Hide");
        host.Step(15);
        // Fifteen frames are 0.25 s, past the 0.2 s motion, yet the scale is still 0: a one-shot
        // keeps the last value of its curve.
        Assert.Equal(Vector3.Zero, animator.Transform.LocalScale);
        Assert.Equal(["DisableNow"], recorder.Events);

        animator.SetTrigger("Show");
        host.Step(15);
        // Show must replace the offset of -1 that Hide left behind. If both were added up, the
        // scale would stay at 0.
        Assert.Equal(Vector3.One, animator.Transform.LocalScale);

        animator.SetBool("IsWin", true);
        // Thirty frames are half of the 1 s rise, so the linear curve gives 0.5, which arrives
        // through SetAnimatedFloat.
        host.Step(30);
        Assert.Equal(0.5f, recorder.ColorRatio, 2);
    }

    [Fact]
    public void EvaluatingAllocatesNothing()
    {
        var (animator, _, _) = Build();
        // A counter is used in place of EventRecorder, whose list would allocate as it grows and
        // spoil the measurement.
        var counter = animator.SceneObject.AddComponent<EventCounter>();
        animator.SetFloat("Speed", 3f);
        animator.SetTrigger("Win");
        animator.SetBool("IsWin", true);
        // One evaluation runs before the count starts, so what it sets up once is not measured.
        animator.Evaluate(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // A new attack every 20 calls is 0.33 s apart, so each 0.25 s swing ends before the
            // next begins. 300 / 20 gives 15 attacks and as many end events.
            if (i % 20 == 0)
            {
                animator.SetTrigger("Attack");
            }
            animator.Evaluate(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(15, counter.Count);
    }

    [Fact]
    public void AnInstanceSharesTheControllerButNotTheParameters()
    {
        // The template stays inactive and outside the scene, and only its copy goes live. The
        // controller is shared by reference and Speed is carried over, while parameter values
        // belong to each animator: 4 on the copy leaves 0 on the template.
        var template = new SceneObject("Soldier");
        template.SetActive(false);
        var animator = template.AddComponent<Animator>();
        animator.Controller = CharacterController();
        animator.Speed = 1.5f;

        var copy = host.Runtime.Instantiate(animator);
        copy.SceneObject.SetActive(true);
        copy.SetFloat("Speed", 4f);

        Assert.Same(animator.Controller, copy.Controller);
        Assert.Equal(1.5f, copy.Speed);
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.Equal(4f, copy.GetFloat("Speed"));
    }

    /// <summary>
    /// Takes both events and animated floats. It has to sit on the animator's own object to be
    /// reached, as the tests attach it.
    /// </summary>
    public sealed class EventRecorder : Component, IAnimationEventReceiver, IAnimatedFloatReceiver
    {
        public List<string> Events { get; } = new();

        public float ColorRatio { get; private set; }

        public void OnAnimationEvent(string eventName) => Events.Add(eventName);

        public void SetAnimatedFloat(string propertyName, float value)
        {
            // Values for other property names are dropped, and of colorRatio only the latest is
            // kept.
            if (propertyName == "colorRatio")
            {
                ColorRatio = value;
            }
        }
    }

    public sealed class EventCounter : Component, IAnimationEventReceiver
    {
        public int Count { get; private set; }

        /// <summary>
        /// Counts in an int, with no list or new string, so it can run inside the allocation test.
        /// Other event names add nothing.
        /// </summary>
        public void OnAnimationEvent(string eventName) => Count += eventName == "AttackDone" ? 1 : 0;
    }

    // A camera at the origin looking along +Z. A walker bobbing with the same speed near it,
    // far from it and behind it: a thinned animator poses its bones on fewer frames, and
    // whenever it does, by all the time gone by, so it keeps the pace of one that never thins.
    [Theory]
    [InlineData(10f, 1)]
    [InlineData(45f, 2)]
    [InlineData(90f, 4)]
    [InlineData(-20f, 8)]
    public void AThinnedAnimatorRunsLessOftenFarOrUnseenAndKeepsItsPace(float z, int interval)
    {
        var cameraObject = host.Scene.CreateObject("Camera");
        cameraObject.AddComponent<Camera>().IsMain = true;
        var (always, alwaysBody, _) = Build();
        var (thinned, thinnedBody, _) = Build();
        // Both walkers stand at the same spot with the same speed, so the culling mode set below
        // is the one difference between them.
        always.Transform.Position = new Vector3(0f, 0f, z);
        thinned.Transform.Position = new Vector3(0f, 0f, z);
        thinned.cullingMode = AnimatorCullingMode.ThinWhenFarOrUnseen;
        always.SetFloat("Speed", 0.8f);
        thinned.SetFloat("Speed", 0.8f);
        int posed = 0;
        int sameAsAlways = 0;
        float last = thinnedBody.LocalPosition.Y;
        // The 64 frames divide evenly by each interval, giving 64, 32, 16 and 8 poses; the bounds
        // allow one either way.
        for (int frame = 0; frame < 64; frame++)
        {
            host.Step();
            float y = thinnedBody.LocalPosition.Y;
            // A change in height is taken as the sign that the thinned animator posed in this
            // frame. Only then is it compared with the other one; in the frames between, it lags
            // behind by design.
            if (y != last)
            {
                posed++;
                last = y;
                if (MathF.Abs(y - alwaysBody.LocalPosition.Y) < 1e-4f)
                {
                    sameAsAlways++;
                }
            }
        }
        Assert.InRange(posed, (64 / interval) - 1, (64 / interval) + 1);
        // Each pose must match the animator that never thins. One that advanced by a single
        // frame's time per pose would fall behind.
        Assert.Equal(posed, sameAsAlways);
    }
}
