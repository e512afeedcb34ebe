using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ArmyRunner.Engine;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest enabled <see cref="Rigidbody"/>
/// on its object or an ancestor; without one it is a static collider that follows its own
/// transform when code moves it. The transform's scale sizes the shape. A trigger collider takes
/// part in queries and reports trigger contacts but pushes nothing. A disabled collider takes no
/// part in the simulation.
/// </summary>
public abstract class Collider : Component
{
    [Authored]
    private bool isTrigger;

    [Authored]
    private Vector3 center;

    // Run-time link to the simulation (never copied by instantiation: not authored).
    internal PhysicsSystem? system;
    internal PhysicsBody? body;
    internal RigidBodyShape? primitive;
    internal TransformedShape? wrapper;
    internal Vector3 appliedScale;
    internal Vector3 localOffset;
    internal Quaternion localRotation = Quaternion.Identity;
    internal int pairId;

    // Where the layer grid of sphere queries holds this collider (first entry -1: not in it).
    internal int gridFirst = -1;
    internal bool gridOversized;
    internal int gridLayer;
    internal int gridX0;
    internal int gridX1;
    internal int gridZ0;
    internal int gridZ1;

    /// <summary>A trigger reports overlaps as trigger contacts and never pushes or is pushed.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }
            isTrigger = value;
            system?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with the transform).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            GeometryChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => body is not null ? body.Owner : PhysicsSystem.FindRigidbody(this);

    /// <summary>True while the collider is part of the simulation.</summary>
    public bool IsInSimulation => body is not null;

    internal RigidBodyShape? Shape => wrapper is not null ? wrapper : primitive;

    /// <summary>
    /// The point of this collider nearest to <paramref name="worldPoint"/>; the point itself when
    /// it lies inside. Uses the pose the simulation holds (a collider not in the simulation uses its transform).
    /// </summary>
    public Vector3 ClosestPoint(Vector3 worldPoint)
    {
        system?.AutoSync();
        return ClosestPointNoSync(worldPoint);
    }

    internal Vector3 ClosestPointNoSync(Vector3 worldPoint)
    {
        GetWorldPose(out var c, out var rotation, out var scale);
        var inverse = Quaternion.Conjugate(rotation);
        var local = Vector3.Transform(worldPoint - c, inverse);
        var closest = ClosestPointLocal(local, scale);
        return c + Vector3.Transform(closest, rotation);
    }

    /// <summary>Squared distance from a point to the shape (0 inside).</summary>
    internal virtual float DistanceSquaredFrom(Vector3 worldPoint)
        => (ClosestPointNoSync(worldPoint) - worldPoint).LengthSquared();

    /// <summary>World centre, rotation and the scale the shape is sized with.</summary>
    internal void GetWorldPose(out Vector3 worldCenter, out Quaternion rotation, out Vector3 scale)
    {
        if (body is not null)
        {
            var bodyPosition = PhysicsConvert.ToVector3(body.Body.Position);
            var bodyRotation = PhysicsConvert.ToQuaternion(body.Body.Orientation);
            worldCenter = bodyPosition + Vector3.Transform(localOffset, bodyRotation);
            rotation = localRotation == Quaternion.Identity ? bodyRotation : Quaternion.Normalize(bodyRotation * localRotation);
            scale = appliedScale;
            return;
        }
        var t = Transform;
        worldCenter = t.TransformPoint(center);
        rotation = t.Rotation;
        scale = t.LossyScale;
    }

    /// <summary>A new shape of this collider's kind, centred on its own origin, sized for <paramref name="scale"/>.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Resizes a shape made by <see cref="CreatePrimitive"/> in place.</summary>
    internal abstract void ResizePrimitive(RigidBodyShape shape, Vector3 scale);

    /// <summary>Closest point on the shape, in the shape's own frame (origin at its centre).</summary>
    internal abstract Vector3 ClosestPointLocal(Vector3 point, Vector3 scale);

    protected void GeometryChanged() => system?.OnGeometryChanged(this);

    protected static float MinSize(float value) => MathF.Max(value, 1e-4f);

    protected internal override void OnEnable() => PhysicsSystem.For(Runtime).AddCollider(this);

    protected internal override void OnDisable() => system?.RemoveCollider(this);
}
