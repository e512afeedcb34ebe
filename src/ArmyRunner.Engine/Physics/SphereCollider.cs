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

    internal float ScaledRadius(Vector3 scale)
        => MinSize(radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override void ResizePrimitive(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = ScaledRadius(scale);

    internal override Vector3 ClosestPointLocal(Vector3 point, Vector3 scale)
    {
        float r = ScaledRadius(scale);
        float lengthSquared = point.LengthSquared();
        if (lengthSquared <= r * r)
        {
            return point;
        }
        return point * (r / MathF.Sqrt(lengthSquared));
    }
}
