using System.Numerics;
using Jitter2.LinearMath;

namespace ArmyRunner.Engine;

public sealed partial class PhysicsSystem
{
    // Bodies told by a transform they follow that it moved since the last exchange.
    private readonly List<PhysicsBody> dirtyBodies = new(256);

    internal void QueueDirty(PhysicsBody pb)
    {
        // Moved by an update on a worker: queued by its pass, in the updates' order.
        var record = WorkerWrites.Current;
        if (record is not null)
        {
            record.AddDirty(pb);
            return;
        }
        dirtyBodies.Add(pb);
    }

    /// <summary>
    /// Transform to simulation: bodies whose transform was moved by code since the last exchange
    /// take the new pose (a teleport for dynamic bodies), and shapes follow scale changes. Only
    /// the bodies their transforms reported moved are visited.
    /// </summary>
    private void PushTransforms(bool onWorkers = false)
    {
        var list = dirtyBodies;
        int batches = onWorkers && EngineWorkThreaded ? BatchesFor(list.Count, MinMovedBodiesPerBatch) : 1;
        if (batches > 1)
        {
            PushTransformsOnWorkers(batches);
        }
        else
        {
            for (int i = 0; i < list.Count; i++)
            {
                PushBody(list[i]);
            }
        }
        list.Clear();
        syncedStamp = Runtime.PoseStamp;
    }

    private void PushBody(PhysicsBody pb)
    {
        if (!pb.Dirty || pb.Index < 0)
        {
            return;
        }
        pb.Dirty = false;
        var t = pb.Anchor;
        var position = t.Position;
        var rotation = t.Rotation;
        // Only what reaches the simulation moves a body's boxes, so only that asks the query
        // grid to look at the body again (a crowd turning where it walks leaves it as it is).
        bool wrote = false;
        if (position != pb.SyncedPosition && !WithinWorld(position))
        {
            // The body stays where it was; the transform's value never reaches the solver or the grid.
            Refuse(Runtime.Log, t, ref pb.RefusalReported, "a position", position, WorldLimit);
        }
        else if (position != pb.SyncedPosition)
        {
            pb.SyncedPosition = position;
            pb.Body.Position = PhysicsConvert.ToJVector(position);
            wrote = true;
        }
        if (rotation != pb.SyncedRotation && !WithinWorld(rotation))
        {
            Refuse(Runtime.Log, t, ref pb.RefusalReported, "a rotation", rotation);
        }
        else if (rotation != pb.SyncedRotation)
        {
            pb.SyncedRotation = rotation;
            // Characters face where they walk every frame; for round upright shapes that turn
            // is invisible to the simulation, and skipping it keeps the contact cache warm.
            if (TurnReachesSimulation(pb, rotation))
            {
                pb.Body.Orientation = PhysicsConvert.ToJQuaternion(rotation);
                wrote = true;
            }
        }
        bool reshaped = false;
        var colliders = pb.Colliders;
        for (int k = 0; k < colliders.Count; k++)
        {
            reshaped |= RefreshGeometry(colliders[k], pb);
        }
        if (wrote || reshaped)
        {
            StaleInGrid(pb);
        }
        if (reshaped && pb.Owner is not null)
        {
            ApplyMass(pb.Owner);
        }
    }

    private static bool TurnReachesSimulation(PhysicsBody pb, Quaternion rotation) =>
        !pb.RoundAboutUp || pb.SimulatesRotation || !SameUp(rotation, pb.Body.Orientation);

    private static bool SameUp(Quaternion rotation, JQuaternion bodyOrientation)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var bodyUp = Vector3.Transform(Vector3.UnitY, PhysicsConvert.ToQuaternion(bodyOrientation));
        return Vector3.DistanceSquared(up, bodyUp) < 1e-10f;
    }

    /// <summary>
    /// The walk before the step: drives, continuous detection for fast bodies, moves asked for
    /// by code. On the physics workers while the engine's work runs there.
    /// </summary>
    private void PrepareBodies(float dt)
    {
        var list = bodies;
        float inverseDt = dt > 0f ? 1f / dt : 0f;
        float fastSquared = ContinuousSpeedThreshold * ContinuousSpeedThreshold;
        if (EngineWorkThreaded)
        {
            int batches = BatchesFor(list.Count);
            if (batches > 1)
            {
                PrepareBodiesOnWorkers(batches, inverseDt, fastSquared);
                return;
            }
        }
        for (int i = 0; i < list.Count; i++)
        {
            PrefetchAhead(list, i);
            PrepareBody(list[i], inverseDt, fastSquared);
        }
    }

    private static void PrepareBody(PhysicsBody pb, float inverseDt, float fastSquared)
    {
        int motion = pb.Motion;
        if ((motion & PhysicsBody.Moved) != 0 && pb.Owner!.driven)
        {
            ApplyDrive(pb, pb.Owner);
        }
        if ((motion & PhysicsBody.Continuous) != 0)
        {
            // Continuous detection costs as much as the rest of a crowd's step: switch it on
            // only for bodies fast enough to pass through something within one step.
            bool fast = pb.Body.Velocity.LengthSquared() > fastSquared;
            if (pb.Body.EnableCcd != fast)
            {
                pb.Body.EnableCcd = fast;
            }
        }
        if (pb.HasRotationTarget)
        {
            pb.Body.Orientation = PhysicsConvert.ToJQuaternion(pb.RotationTarget);
        }
        if (pb.HasMoveTarget)
        {
            var from = PhysicsConvert.ToVector3(pb.Body.Position);
            pb.Body.Velocity = PhysicsConvert.ToJVector((pb.MoveTarget - from) * inverseDt);
        }
    }

    // A crowd's bodies, their rigid bodies and transforms are each a memory round trip: the
    // walks ask for them a few bodies ahead (the body itself further ahead, so that its fields
    // can be read when its neighbours are asked for).
    private static void PrefetchAhead(List<PhysicsBody> list, int i)
    {
        if (i + 4 < list.Count)
        {
            CachePrefetch.Object(list[i + 4]);
        }
        if (i + 2 < list.Count)
        {
            var ahead = list[i + 2];
            CachePrefetch.Object(ahead.Body);
            CachePrefetch.Object(ahead.Anchor);
            CachePrefetch.Object(ahead.Owner);
        }
    }

    // Walked with the bodies each step, while their data is at hand: a crowd of driven
    // characters costs no per-step callback each.
    private static void ApplyDrive(PhysicsBody pb, Rigidbody rb)
    {
        pb.Body.Velocity = PhysicsConvert.ToJVector(rb.driveVelocity);
        if (rb.drivenOnGround)
        {
            var p = PhysicsConvert.ToVector3(pb.Body.Position);
            if (p.Y != 0f)
            {
                Teleport(pb, new Vector3(p.X, 0f, p.Z));
            }
        }
    }

    /// <summary>
    /// Simulation to transform: moved bodies write their pose to their transform. On the
    /// physics workers while the engine's work runs there (see <see cref="WorkOnWorkers"/>).
    /// </summary>
    private void PullTransforms()
    {
        var list = bodies;
        if (EngineWorkThreaded)
        {
            int batches = BatchesFor(list.Count);
            if (batches > 1)
            {
                PullTransformsOnWorkers(batches);
                return;
            }
        }
        for (int i = 0; i < list.Count; i++)
        {
            PrefetchAhead(list, i);
            PullBody(list[i]);
        }
    }

    private void PullBody(PhysicsBody pb)
    {
        if (pb.IsStatic)
        {
            return;
        }
        if (pb.HasMoveTarget)
        {
            pb.HasMoveTarget = false;
            pb.Body.Position = PhysicsConvert.ToJVector(pb.MoveTarget);
            pb.Body.Velocity = JVector.Zero;
            WritePosition(pb, pb.MoveTarget);
        }
        if (pb.HasRotationTarget)
        {
            pb.HasRotationTarget = false;
            WriteRotation(pb, pb.RotationTarget);
        }
        int motion = pb.Motion;
        if ((motion & PhysicsBody.Moved) == 0)
        {
            return;
        }
        var position = PhysicsConvert.ToVector3(pb.Body.Position);
        var velocity = PhysicsConvert.ToVector3(pb.Body.Velocity);
        if (!WithinWorld(position) || !Within(velocity, float.MaxValue))
        {
            // The solver blew the body away: put it back where it last was, at rest.
            Refuse(Runtime.Log, pb.Owner!, ref pb.RefusalReported, WithinWorld(position) ? "a simulated velocity" : "a simulated position",
                WithinWorld(position) ? velocity : position, WorldLimit);
            pb.Body.Position = PhysicsConvert.ToJVector(pb.SyncedPosition);
            pb.Body.Velocity = JVector.Zero;
            pb.Body.AngularVelocity = JVector.Zero;
            StaleInGrid(pb);
            return;
        }
        if (position != pb.SyncedPosition)
        {
            WritePosition(pb, position);
        }
        if ((motion & PhysicsBody.Turned) != 0)
        {
            var rotation = PhysicsConvert.ToQuaternion(pb.Body.Orientation);
            if (rotation != pb.SyncedRotation)
            {
                WriteRotation(pb, rotation);
            }
        }
    }

    private void WritePosition(PhysicsBody pb, Vector3 position)
    {
        RefileMoved(pb);
        var t = pb.Anchor;
        pb.Writing = true;
        t.WriteSimulatedPosition(position);
        pb.Writing = false;
        // Under a parent the stored local value round-trips with rounding: remember what reads back.
        pb.SyncedPosition = t.Parent is null ? position : t.Position;
        CleanFollowed(pb);
    }

    private void WriteRotation(PhysicsBody pb, Quaternion rotation)
    {
        RefileMoved(pb);
        var t = pb.Anchor;
        pb.Writing = true;
        t.WriteSimulatedRotation(rotation);
        pb.Writing = false;
        pb.SyncedRotation = t.Rotation;
        CleanFollowed(pb);
    }

    // Once queries use the grid, a body the step moved is refiled at once, while its data is at
    // hand; before that, the first query files everything.
    private void RefileMoved(PhysicsBody pb)
    {
        if (gridVersion == worldVersion && gridLayerStamp == Runtime.LayerStamp)
        {
            RefileInGrid(pb);
        }
    }

    // The body's own write told it nothing: its followed transforms are read back here, so
    // that none of them stays stale unheard of and a later move by code reaches the body.
    private static void CleanFollowed(PhysicsBody pb)
    {
        _ = pb.Anchor.Position;
        var colliders = pb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var ct = colliders[i].Transform;
            if (!ReferenceEquals(ct, pb.Anchor))
            {
                _ = ct.Position;
            }
        }
    }
}
