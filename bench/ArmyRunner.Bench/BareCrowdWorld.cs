using System.Diagnostics;
using ArmyRunner.Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ArmyRunner.Bench;

/// <summary>
/// The limit beside the game's figure: a plain Jitter2 world holding copies of the game's bodies
/// as they stand at one moment (the same shapes, poses, velocities, masses, motion settings,
/// layer matrix and solver settings), stepped with the same step and threading. Each step holds
/// every moving body at the velocity it had, as the game's character controllers hold theirs,
/// so the crowd keeps pushing as the game's does. Lives for one measurement.
/// </summary>
public sealed class BareCrowdWorld : IDisposable
{
    private readonly World world;
    private readonly List<(RigidBody Body, JVector Velocity)> moving = new();

    private BareCrowdWorld(PhysicsSystem physics)
    {
        var source = physics.World;
        world = new World
        {
            AllowDeactivation = source.AllowDeactivation,
            ThreadModel = source.ThreadModel,
            SolverIterations = source.SolverIterations,
            SubstepCount = source.SubstepCount,
            Gravity = source.Gravity,
            CcdVelocityThreshold = source.CcdVelocityThreshold,
        };
        world.BroadPhaseFilter = new LayerMatrixFilter(physics.Layers);
        foreach (var body in source.RigidBodies)
        {
            if (body.Tag is PhysicsBody pb)
            {
                Copy(body, pb);
            }
        }
    }

    public int BodyCount => world.RigidBodies.Count - 1;

    /// <summary>Copies the bodies of <paramref name="physics"/> as they stand now.</summary>
    public static BareCrowdWorld CopyOf(PhysicsSystem physics) => new(physics);

    /// <summary>Steps <paramref name="steps"/> times and returns the median step, in milliseconds.</summary>
    public double MedianStepMilliseconds(float dt, bool multiThreaded, int warmSteps, int steps)
    {
        for (int i = 0; i < warmSteps; i++)
        {
            Step(dt, multiThreaded);
        }
        var times = new double[steps];
        for (int i = 0; i < steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Step(dt, multiThreaded);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[steps / 2];
    }

    private void Step(float dt, bool multiThreaded)
    {
        foreach (var (body, velocity) in moving)
        {
            body.Velocity = velocity;
        }
        world.Step(dt, multiThreaded);
    }

    private void Copy(RigidBody from, PhysicsBody pb)
    {
        var body = world.CreateRigidBody();
        int layer = pb.Anchor.SceneObject.Layer & 31;
        body.Tag = layer;
        foreach (var shape in from.Shapes)
        {
            if (PhysicsSystem.ColliderOf(shape) is { IsTrigger: true })
            {
                continue;
            }
            body.AddShape(CopyShape(shape), MassInertiaUpdateMode.Preserve);
        }
        body.Position = from.Position;
        body.Orientation = from.Orientation;
        body.MotionType = from.MotionType;
        if (from.MotionType != MotionType.Static)
        {
            body.SetMassInertia(from.Mass);
        }
        body.AffectedByGravity = from.AffectedByGravity;
        body.AllowedMotion = from.AllowedMotion;
        body.EnableCcd = from.EnableCcd;
        body.Friction = from.Friction;
        body.Restitution = from.Restitution;
        body.Damping = from.Damping;
        if (from.MotionType == MotionType.Dynamic)
        {
            body.Velocity = from.Velocity;
            body.AngularVelocity = from.AngularVelocity;
            moving.Add((body, from.Velocity));
        }
    }

    private static RigidBodyShape CopyShape(RigidBodyShape shape) => shape switch
    {
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        BoxShape b => new BoxShape(b.Size),
        CylinderShape c => new CylinderShape(c.Height, c.Radius),
        TransformedShape t => new TransformedShape(CopyShape(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException($"no copy for shape {shape.GetType().Name}"),
    };

    public void Dispose() => world.Dispose();

    /// <summary>The game's layer collision matrix, read from the layer each body carries in its tag.</summary>
    private sealed class LayerMatrixFilter : IBroadPhaseFilter
    {
        private readonly int[] masks = new int[32];

        public LayerMatrixFilter(PhysicsLayers layers)
        {
            for (int a = 0; a < 32; a++)
            {
                for (int b = 0; b < 32; b++)
                {
                    if (layers.CanCollide(a, b))
                    {
                        masks[a] |= 1 << b;
                    }
                }
            }
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
                || a.RigidBody?.Tag is not int layerA || b.RigidBody?.Tag is not int layerB)
            {
                return true;
            }
            return (masks[layerA] & (1 << layerB)) != 0;
        }
    }
}
