using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// Makes a scene object a simulated body: the colliders on it and on its children (up to the
/// next rigid body down) move with it. A dynamic body is moved by velocity and contacts and
/// writes its pose to the transform after each physics step; a kinematic body follows its
/// transform (or <see cref="MovePosition"/>) and pushes dynamic bodies without being pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    [Authored]
    private float mass = 1f;

    [Authored]
    private bool isKinematic;

    [Authored]
    private bool useGravity = true;

    [Authored]
    private bool freezeRotation;

    [Authored]
    private bool freezePositionY;

    [Authored]
    private CollisionDetectionMode collisionDetection = CollisionDetectionMode.Discrete;

    // Velocity kept while the body is not in the simulation.
    private Vector3 pendingVelocity;

    // A refused value (not finite, past the world's limits) has been reported for this body.
    private bool refusalReported;

    internal PhysicsSystem? system;
    internal PhysicsBody? body;

    // The velocity the body is held to at the start of each step (see DriveVelocity).
    internal bool driven;
    internal bool drivenOnGround;
    internal Vector3 driveVelocity;

    /// <summary>Linear velocity in units per second. Kinematic bodies have none and ignore writes.</summary>
    public Vector3 Velocity
    {
        get => body is not null ? PhysicsConvert.ToVector3(body.Body.Velocity) : pendingVelocity;
        set
        {
            if (isKinematic)
            {
                return;
            }
            if (!PhysicsSystem.WithinSpeed(value))
            {
                PhysicsSystem.Refuse(Runtime.Log, this, ref refusalReported, "a velocity", value, PhysicsSystem.SpeedLimit);
                return;
            }
            if (body is not null)
            {
                body.Body.Velocity = PhysicsConvert.ToJVector(value);
            }
            else
            {
                pendingVelocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second (zero when the rotation is frozen).</summary>
    public Vector3 AngularVelocity
    {
        get => body is not null ? PhysicsConvert.ToVector3(body.Body.AngularVelocity) : Vector3.Zero;
        set
        {
            if (!PhysicsSystem.WithinSpeed(value))
            {
                PhysicsSystem.Refuse(Runtime.Log, this, ref refusalReported, "an angular velocity", value, PhysicsSystem.SpeedLimit);
                return;
            }
            if (body is not null && !isKinematic && !freezeRotation)
            {
                body.Body.AngularVelocity = PhysicsConvert.ToJVector(value);
            }
        }
    }

    /// <summary>Changes the velocity at once by <paramref name="velocityChange"/>, whatever the mass.</summary>
    public void AddVelocityChange(Vector3 velocityChange) => Velocity += velocityChange;

    /// <summary>Kinematic bodies are moved by code only and take no push from contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }
            isKinematic = value;
            if (value)
            {
                pendingVelocity = Vector3.Zero;
            }
            system?.ApplyMotion(this);
        }
    }

    /// <summary>See <see cref="CollisionDetectionMode"/> for what each mode does here.</summary>
    public CollisionDetectionMode CollisionDetection
    {
        get => collisionDetection;
        set
        {
            collisionDetection = value;
            system?.ApplyMotion(this);
        }
    }

    /// <summary>Mass in kilograms (at least 1e-6); shapes only shape the inertia.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(value, 1e-6f);
            if (system is not null)
            {
                PhysicsSystem.ApplyMass(this);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            system?.ApplyMotion(this);
        }
    }

    /// <summary>Keeps the body upright: contacts never turn it (code still may, through the transform).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            system?.ApplyMotion(this);
        }
    }

    /// <summary>Contacts never move the body up or down (code still may).</summary>
    public bool FreezePositionY
    {
        get => freezePositionY;
        set
        {
            freezePositionY = value;
            system?.ApplyMotion(this);
        }
    }

    /// <summary>The body's position. Setting it moves the body and its transform at once (a teleport).</summary>
    public Vector3 Position
    {
        get => body is not null ? PhysicsConvert.ToVector3(body.Body.Position) : Transform.Position;
        set
        {
            if (!PhysicsSystem.WithinWorld(value))
            {
                PhysicsSystem.Refuse(Runtime.Log, this, ref refusalReported, "a position", value, PhysicsSystem.WorldLimit);
                return;
            }
            if (system is not null && body is not null)
            {
                PhysicsSystem.Teleport(body, value);
            }
            else
            {
                Transform.Position = value;
            }
        }
    }

    /// <summary>
    /// The body's rotation (its transform's when the simulation does not turn it). Setting it
    /// turns the body and its transform at once.
    /// </summary>
    public Quaternion Rotation
    {
        // A body whose rotation the simulation never changes (frozen or kinematic) turns with its transform.
        get => body is not null && body.SimulatesRotation ? PhysicsConvert.ToQuaternion(body.Body.Orientation) : Transform.Rotation;
        set
        {
            if (!PhysicsSystem.WithinWorld(value))
            {
                PhysicsSystem.Refuse(Runtime.Log, this, ref refusalReported, "a rotation", value);
                return;
            }
            if (system is not null && body is not null)
            {
                PhysicsSystem.TeleportRotation(body, value);
            }
            else
            {
                Transform.Rotation = value;
            }
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> over the next physics step. A kinematic body
    /// travels there with the matching velocity (pushing dynamic bodies on its way); a dynamic
    /// body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsSystem.WithinWorld(position))
        {
            PhysicsSystem.Refuse(Runtime.Log, this, ref refusalReported, "a move to", position, PhysicsSystem.WorldLimit);
            return;
        }
        if (system is not null && body is not null)
        {
            PhysicsSystem.MoveBody(body, position);
        }
        else
        {
            Transform.Position = position;
        }
    }

    /// <summary>Turns the body to <paramref name="rotation"/> at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!PhysicsSystem.WithinWorld(rotation))
        {
            PhysicsSystem.Refuse(Runtime.Log, this, ref refusalReported, "a turn to", rotation);
            return;
        }
        if (system is not null && body is not null)
        {
            PhysicsSystem.MoveBodyRotation(body, rotation);
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }

    /// <summary>
    /// Holds the body's velocity at <paramref name="velocity"/>: the physics layer sets it at the
    /// start of every step (contacts act on it within the step) until <see cref="StopDriving"/>,
    /// with no per-step callback of its own. With <paramref name="onGroundPlane"/> a body found
    /// off the plane y = 0 at the start of a step is put back on it. A velocity that is not
    /// finite or past <see cref="PhysicsSystem.SpeedLimit"/> is refused (the drive keeps its
    /// last value). Kinematic bodies are not driven.
    /// </summary>
    public void DriveVelocity(Vector3 velocity, bool onGroundPlane = false)
    {
        if (!PhysicsSystem.WithinSpeed(velocity))
        {
            PhysicsSystem.Refuse(Runtime.Log, this, ref refusalReported, "a velocity", velocity, PhysicsSystem.SpeedLimit);
            return;
        }
        driven = true;
        drivenOnGround = onGroundPlane;
        driveVelocity = velocity;
    }

    /// <summary>Ends <see cref="DriveVelocity"/>: the body keeps whatever velocity it has.</summary>
    public void StopDriving() => driven = false;

    /// <summary>The body's velocity is held by <see cref="DriveVelocity"/>.</summary>
    public bool IsDriven => driven;

    internal Vector3 TakePendingVelocity()
    {
        var v = pendingVelocity;
        pendingVelocity = Vector3.Zero;
        return v;
    }

    protected internal override void OnEnable() => PhysicsSystem.For(Runtime).AddRigidbody(this);

    protected internal override void OnDisable() => system?.RemoveRigidbody(this);
}
