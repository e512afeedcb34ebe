using System.Numerics;
using Jitter2.Dynamics;

namespace ArmyRunner.Engine;

/// <summary>
/// One body of the simulation: a <see cref="Rigidbody"/>'s, or the static body of one collider
/// without a rigid body. Remembers the pose last exchanged with its transform, so a change made
/// by code is told apart from the body's own motion.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly List<Collider> Colliders = new(2);
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;
    public bool HasMoveTarget;
    public Vector3 MoveTarget;
    public bool HasRotationTarget;
    public Quaternion RotationTarget = Quaternion.Identity;
    public int Index = -1;

    /// <summary>A transform it follows changed since the simulation last took in its pose.</summary>
    public bool Dirty;

    /// <summary>Listed for a check of its query-grid cells (see <c>PhysicsSystem.StaleInGrid</c>).</summary>
    public bool GridStale;

    /// <summary>Set while the simulation writes the body's pose to its transform (not a change to take in).</summary>
    public bool Writing;

    /// <summary>The system that holds the body.</summary>
    public PhysicsSystem? System;

    /// <summary>
    /// Every shape is round about the body's up axis (spheres and upright capsules on that axis),
    /// so turning the body about that axis changes nothing the simulation sees.
    /// </summary>
    public bool RoundAboutUp = true;

    /// <summary>
    /// Follows a transform inside another moving body's hierarchy, or has such a body inside
    /// its own (see <see cref="BodyNesting"/>): its pose is written back after the step on the
    /// stepping thread, in the order of the bodies, never by a worker.
    /// </summary>
    public bool SerialPull;

    /// <summary>A pose or scale refused on its way into the simulation has been reported.</summary>
    public bool RefusalReported;

    /// <summary>
    /// What the broad phase needs to know of the body, kept so that its pair test reads one
    /// field: the layer (0 to 31) when every collider on it is solid and on that one layer,
    /// <see cref="OnlyTriggers"/> when all are triggers, <see cref="MixedColliders"/> when its
    /// colliders differ (each pair is then decided collider by collider).
    /// </summary>
    public int BroadPhaseClass = MixedColliders;

    public const int MixedColliders = -1;
    public const int OnlyTriggers = -2;

    public PhysicsBody(RigidBody body, Transform anchor, Rigidbody? owner)
    {
        Body = body;
        Anchor = anchor;
        Owner = owner;
        body.Tag = this;
    }

    public RigidBody Body { get; }

    /// <summary>Called by a followed transform that moved: queues the body for the next exchange.</summary>
    public void TransformChanged()
    {
        if (!Dirty && !Writing && Index >= 0 && System is not null)
        {
            Dirty = true;
            System.QueueDirty(this);
        }
    }

    /// <summary>The transform the body's pose is exchanged with.</summary>
    public Transform Anchor { get; }

    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }

    public bool IsStatic => Owner is null;

    /// <summary>Moved by the simulation (not static, not kinematic).</summary>
    public bool IsDynamic => (Motion & Moved) != 0;

    /// <summary>The simulation turns this body and writes its rotation back to the transform.</summary>
    public bool SimulatesRotation => (Motion & Turned) != 0;

    // What the walks before and after each step need of the rigid body's settings, kept here
    // so that the walk after the step reads the body alone: bits of Moved, Turned and
    // Continuous. Written whenever those settings change (the drive, which changes every
    // frame, stays on the rigid body: the walk before the step reads it there).
    public const int Moved = 1;
    public const int Turned = 2;
    public const int Continuous = 4;

    public int Motion;

    /// <summary>Takes in the rigid body's motion settings as they are now.</summary>
    public void ReadOwner()
    {
        var rb = Owner;
        if (rb is null)
        {
            Motion = 0;
            return;
        }
        int motion = 0;
        if (!rb.IsKinematic)
        {
            motion |= Moved;
            if (!rb.FreezeRotation)
            {
                motion |= Turned;
            }
        }
        if (rb.CollisionDetection != CollisionDetectionMode.Discrete)
        {
            motion |= Continuous;
        }
        Motion = motion;
    }
}
