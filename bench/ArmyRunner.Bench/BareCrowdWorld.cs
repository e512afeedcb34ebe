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
/// (the same shapes, masses, motion settings, layer matrix and solver settings), stepped with the
/// same step and threading in lockstep with the game: before each of its steps every copy takes
/// the pose and velocities of its game body, so both worlds step the same state. Nothing but the
/// step is timed. Lives for one measurement.
/// </summary>
public sealed class BareCrowdWorld : IDisposable
{
    private readonly World world;
    private readonly List<(RigidBody Game, RigidBody Bare)> pairs = new();

    private BareCrowdWorld(PhysicsSystem physics)
    {
        var source = physics.World;
        world = new World
        {
            AllowDeactivation = source.AllowDeactivation,
            ThreadModel = source.ThreadModel,
            SolverIterations = source.SolverIterations,
            SubstepCount = source.SubstepCount,
            SolveMode = source.SolveMode,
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

    public int BodyCount => pairs.Count;

    /// <summary>Copies the bodies of <paramref name="physics"/> as they stand now.</summary>
    public static BareCrowdWorld CopyOf(PhysicsSystem physics) => new(physics);

    /// <summary>
    /// Gives every copy the pose and velocities its game body has now, as the game's step
    /// left them: the next bare step starts from the state the game's next step starts from.
    /// </summary>
    public void MatchGame()
    {
        foreach (var (game, bare) in pairs)
        {
            if (game.MotionType == MotionType.Static)
            {
                continue;
            }
            // Written into the body's data, not through the property: the property also throws
            // away the body's cached contacts, which the game's own step keeps.
            ref var data = ref bare.Data;
            data.Position = game.Position;
            data.Velocity = game.Velocity;
            data.AngularVelocity = game.AngularVelocity;
            if (bare.EnableCcd != game.EnableCcd)
            {
                bare.EnableCcd = game.EnableCcd;
            }
        }
    }

    /// <summary>One step, timed, in milliseconds.</summary>
    public double TimedStep(float dt, bool multiThreaded)
    {
        long start = Stopwatch.GetTimestamp();
        world.Step(dt, multiThreaded);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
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
        body.Velocity = from.Velocity;
        body.AngularVelocity = from.AngularVelocity;
        pairs.Add((from, body));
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
