/*
 * Supplies the sphere case of the collider operations: it builds and resizes the Jitter2 shape and
 * answers distance and closest-point queries, all through ScaledRadius so that simulation and
 * queries agree on the size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ArmyRunner.Engine;

/// <summary>A sphere; its radius grows with the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Authored]
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// Absolute values keep mirrored scales positive: radius 0.5 at scale (1, -3, 2) gives 1.5
    /// before MinSize.
    /// </summary>
    internal float ScaledRadius(Vector3 scale)
        => MinSize(radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override void ResizePrimitive(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = ScaledRadius(scale);

    // Crowd queries test many spheres: centre distance only, no rotation round trip.
    internal override float DistanceSquaredFrom(Vector3 worldPoint)
    {
        Vector3 c;
        float r;
        if (body is not null)
        {
            var p = PhysicsConvert.ToVector3(body.Body.Position);
            // With no offset the body position already is the centre, so the orientation is not
            // converted.
            c = localOffset == Vector3.Zero ? p : p + Vector3.Transform(localOffset, PhysicsConvert.ToQuaternion(body.Body.Orientation));
            r = ScaledRadius(appliedScale);
        }
        else
        {
            c = Transform.TransformPoint(Center);
            r = ScaledRadius(Transform.LossyScale);
        }
        // A point inside the sphere counts as distance 0, not negative.
        float d = MathF.Max(0f, Vector3.Distance(c, worldPoint) - r);
        return d * d;
    }

    internal override Vector3 ClosestPointLocal(Vector3 point, Vector3 scale)
    {
        float r = ScaledRadius(scale);
        float lengthSquared = point.LengthSquared();
        if (lengthSquared <= r * r)
        {
            return point;
        }
        // Only points outside get here, so the length is above zero; scaling by r / length lands
        // on the surface.
        return point * (r / MathF.Sqrt(lengthSquared));
    }
}
