using System.Numerics;
using JitterThreads = Jitter2.Parallelization.ThreadPool;

namespace ArmyRunner.Engine.Tests.Physics;

[Collection(WorkerPoolGroup.Name)]
public class PhysicsWorkOnWorkersTests
{
    private const float Spacing = 1.05f;

    // Two fronts of driven bodies pressing into each other, each with an animated leg under a
    // visual child; some turn freely, some are turned by code every frame (round ones, whose
    // turn the simulation does not feel, and boxes, whose turn it does), a few are kinematic
    // and moved by code every frame, one
    // carries a second body on a child (nested bodies), and every few frames some fighters
    // strike (a one-shot with an event), and now and then code lifts one off the ground plane.
    // Queries go through the layer grid, as the game's do.
    private sealed class Crowd
    {
        public Crowd(int fighters, EngineWorkOnWorkers work, bool multiThreaded)
        {
            Host = new HeadlessHost(1f / 60f, seed: 3);
            System = PhysicsSystem.For(Host.Runtime);
            System.Layers.SetName(PhysicsTestScene.Player, "Player");
            System.Layers.SetName(PhysicsTestScene.Enemy, "Enemy");
            System.AutoSyncTransforms = false;
            System.MultiThreaded = multiThreaded;
            System.WorkOnWorkers = work;
            var controller = new AnimatorController("Fighter")
                .AddFloat("Speed")
                .AddTrigger("Strike")
                .AddMotion(new AnimatorMotion { parameter = "Speed", target = "Visual", kind = MotionKind.Bob, axis = Vector3.UnitY, amplitude = 0.05f, duration = 0.4f })
                .AddMotion(new AnimatorMotion { parameter = "Speed", target = "Visual/Leg", channel = MotionChannel.Rotation, kind = MotionKind.Bob, axis = Vector3.UnitX, amplitude = 30f, duration = 1.1f })
                .AddMotion(new AnimatorMotion { parameter = "Strike", target = "Visual/Leg", channel = MotionChannel.Scale, kind = MotionKind.OneShot, axis = Vector3.One, amplitude = 0.3f, duration = 0.2f, eventName = "Struck" });
            var container = Host.Scene.CreateObject("Fighters");
            int perSide = fighters / 2;
            int columns = (int)MathF.Ceiling(MathF.Sqrt(perSide * 4f));
            for (int i = 0; i < fighters; i++)
            {
                int k = i / 2;
                bool enemy = (i & 1) == 1;
                float x = ((k % columns) - (columns / 2f)) * Spacing;
                float z = (1.2f + (k / columns * Spacing)) * (enemy ? 1f : -1f);
                var obj = Host.Scene.CreateObject($"fighter{i}", container.Transform);
                obj.Layer = enemy ? PhysicsTestScene.Enemy : PhysicsTestScene.Player;
                obj.Transform.Position = new Vector3(x, 0f, z);
                var rb = obj.AddComponent<Rigidbody>();
                rb.UseGravity = false;
                rb.FreezePositionY = true;
                rb.FreezeRotation = i % 7 != 3;
                rb.IsKinematic = i % 53 == 10;
                if (i % 11 == 4)
                {
                    obj.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 1f, 0.6f);
                }
                else
                {
                    obj.AddComponent<SphereCollider>().Radius = 0.5f;
                }
                obj.AddComponent<ContactRecorder>();
                obj.AddComponent<EventRecorder>().Events = i % 2 == 0 ? CrowdEvents : OtherEvents;
                var visual = Host.Scene.CreateObject("Visual", obj.Transform);
                var leg = Host.Scene.CreateObject("Leg", visual.Transform);
                leg.Transform.LocalPosition = new Vector3(0.2f, 0.4f, 0f);
                var animator = obj.AddComponent<Animator>();
                animator.Controller = controller;
                animator.cullingMode = i % 2 == 0 ? AnimatorCullingMode.ThinWhenFarOrUnseen : default;
                if (i == 5)
                {
                    // A body carried on a child of another body.
                    var rider = Host.Scene.CreateObject("Rider", obj.Transform);
                    rider.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
                    rider.Layer = obj.Layer;
                    var riderBody = rider.AddComponent<Rigidbody>();
                    riderBody.UseGravity = false;
                    riderBody.FreezeRotation = true;
                    rider.AddComponent<SphereCollider>().Radius = 0.2f;
                }
                Bodies.Add(rb);
                Legs.Add(leg.Transform);
                Animators.Add(animator);
            }
        }

        public HeadlessHost Host { get; }

        public PhysicsSystem System { get; }

        public List<Rigidbody> Bodies { get; } = new();

        public List<Transform> Legs { get; } = new();

        public List<Animator> Animators { get; } = new();

        // Motion events of the crowd's animators (thinned by distance: those go to the workers'
        // pass, which raises their events after the frame's walk) and of the others.
        public List<string> CrowdEvents { get; } = new();

        public List<string> OtherEvents { get; } = new();

        public List<string> Queries { get; } = new();

        public void Play(int frames)
        {
            var found = new Collider[64];
            for (int f = 0; f < frames; f++)
            {
                for (int i = 0; i < Bodies.Count; i++)
                {
                    var rb = Bodies[i];
                    var p = rb.Transform.Position;
                    if (rb.IsKinematic)
                    {
                        rb.MovePosition(p + new Vector3(0.02f, 0f, 0f));
                    }
                    else
                    {
                        if ((f + i) % 41 == 0)
                        {
                            // Lifted off the ground plane by code: the drive puts it back.
                            rb.Transform.Position = p + new Vector3(0f, 0.3f, 0f);
                        }
                        rb.DriveVelocity(new Vector3(-p.X * 0.1f, 0f, -MathF.Sign(p.Z) * 2f), onGroundPlane: true);
                        if (i % 11 == 4 || i % 11 == 6)
                        {
                            rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (0.05f * f) + i);
                        }
                    }
                    Animators[i].SetFloat("Speed", 1f + (0.01f * (i % 13)));
                    if ((f + i) % 37 == 0)
                    {
                        Animators[i].SetTrigger("Strike");
                    }
                }
                Host.Step();
                for (int q = 0; q < 6; q++)
                {
                    var centre = new Vector3((q - 3) * 2.5f, 0f, (q % 3) - 1f);
                    int n = System.OverlapSphere(centre, 2f, found, 1 << PhysicsTestScene.Enemy);
                    var names = new string[n];
                    for (int k = 0; k < n; k++)
                    {
                        names[k] = found[k].SceneObject.Name;
                    }
                    Queries.Add(string.Join(",", names));
                }
            }
        }
    }

    /// <summary>Records the motion events its object's animator raises, in a list shared by the crowd.</summary>
    private sealed class EventRecorder : Component, IAnimationEventReceiver
    {
        public List<string> Events = new();

        public void OnAnimationEvent(string eventName) => Events.Add($"{SceneObject.Name}:{eventName}@{Runtime.Clock.FrameCount}");
    }

    // The same crowd played with the engine's work on the workers and on one thread (the step
    // itself on one thread both times, so it repeats exactly) ends the same to the last bit:
    // poses of bodies and bones, query results, contacts and the order of motion events (the
    // crowd's among themselves, the others' among themselves).
    [Theory]
    [InlineData(240, 150)]
    [InlineData(700, 90)]
    public void TheWorkOnTheWorkersEndsAsTheWorkOnOneThreadDoes(int fighters, int frames)
    {
        var serial = new Crowd(fighters, EngineWorkOnWorkers.Never, multiThreaded: false);
        var spread = new Crowd(fighters, EngineWorkOnWorkers.Always, multiThreaded: false);
        serial.Play(frames);
        spread.Play(frames);

        Assert.Equal(0, serial.System.PullsOnWorkers);
        Assert.Equal(frames, spread.System.PullsOnWorkers);
        Assert.Equal(frames, spread.Host.Runtime.AnimatorPassesOnWorkers);
        Assert.True(JitterThreads.Instance.ThreadCount > 1 || Environment.ProcessorCount < 3, "the workers' pass ran on one thread");
        for (int i = 0; i < fighters; i++)
        {
            Assert.Equal(serial.Bodies[i].Transform.Position, spread.Bodies[i].Transform.Position);
            Assert.Equal(serial.Bodies[i].Transform.Rotation, spread.Bodies[i].Transform.Rotation);
            Assert.Equal(serial.Bodies[i].body!.Body.Orientation, spread.Bodies[i].body!.Body.Orientation);
            Assert.Equal(serial.Legs[i].LocalRotation, spread.Legs[i].LocalRotation);
            Assert.Equal(serial.Legs[i].LocalScale, spread.Legs[i].LocalScale);
            Assert.Equal(serial.Legs[i].Position, spread.Legs[i].Position);
            Assert.Equal(serial.Legs[i].Parent!.LocalPosition, spread.Legs[i].Parent!.LocalPosition);
            Assert.Equal(
                serial.Bodies[i].SceneObject.GetComponent<ContactRecorder>()!.Collisions,
                spread.Bodies[i].SceneObject.GetComponent<ContactRecorder>()!.Collisions);
        }
        var rider = serial.Bodies[5].Transform.GetChild(1);
        Assert.Equal(rider.Position, spread.Bodies[5].Transform.GetChild(1).Position);
        Assert.Equal(serial.Queries, spread.Queries);
        Assert.Contains(serial.Queries, q => q.Length > 0);
        Assert.NotEmpty(serial.CrowdEvents);
        Assert.NotEmpty(serial.OtherEvents);
        Assert.Equal(serial.CrowdEvents, spread.CrowdEvents);
        Assert.Equal(serial.OtherEvents, spread.OtherEvents);
        Assert.Equal(serial.Host.Runtime.Log.Entries.Count, spread.Host.Runtime.Log.Entries.Count);
        Assert.True(serial.System.ContactCount > fighters / 2, $"only {serial.System.ContactCount} contacts: the fronts did not meet");
    }

    // The engine's work goes to the workers by default only while the step does (a big enough
    // crowd stepping threaded), whenever asked with Always, and never with Never.
    [Theory]
    [InlineData(false, EngineWorkOnWorkers.WhenStepThreaded, false)]
    [InlineData(true, EngineWorkOnWorkers.WhenStepThreaded, true)]
    [InlineData(true, EngineWorkOnWorkers.Never, false)]
    [InlineData(false, EngineWorkOnWorkers.Always, true)]
    public void TheWorkGoesToTheWorkersOnlyWhenTheStepIsThreadedOrWhenAsked(bool multiThreaded, EngineWorkOnWorkers work, bool expected)
    {
        var crowd = new Crowd(700, work, multiThreaded);
        crowd.Play(20);

        if (multiThreaded && JitterThreads.ThreadCountSuggestion > 1)
        {
            Assert.True(crowd.System.PhysicsWorkers > 1, "700 moving bodies should step threaded");
        }
        Assert.Equal(expected, crowd.System.PullsOnWorkers > 0);
        Assert.Equal(expected, crowd.Host.Runtime.AnimatorPassesOnWorkers > 0);
    }

    // A small crowd asked to step threaded steps on the calling thread, and so does the rest.
    [Fact]
    public void ASmallCrowdKeepsItsWorkOnOneThread()
    {
        var crowd = new Crowd(60, EngineWorkOnWorkers.WhenStepThreaded, multiThreaded: true);
        crowd.Play(10);

        Assert.Equal(1, crowd.System.PhysicsWorkers);
        Assert.Equal(0, crowd.System.PullsOnWorkers);
        Assert.Equal(0, crowd.Host.Runtime.AnimatorPassesOnWorkers);
    }
}
