using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ArmyRunner.Engine;

/// <summary>
/// A capsule standing along the object's local Y axis: <see cref="Height"/> is the full height
/// including both caps. The radius follows the larger of the X and Z scales, the height the Y scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Authored]
    private float radius = 0.5f;

    [Authored]
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            GeometryChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            GeometryChanged();
        }
    }

    internal float ScaledRadius(Vector3 scale) => MinSize(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));

    /// <summary>Length of the straight part between the two caps.</summary>
    internal float ScaledLength(Vector3 scale) => MathF.Max(0f, (height * MathF.Abs(scale.Y)) - (2f * ScaledRadius(scale)));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new CapsuleShape(ScaledRadius(scale), ScaledLength(scale));

    internal override void ResizePrimitive(RigidBodyShape shape, Vector3 scale)
    {
        var capsule = (CapsuleShape)shape;
        capsule.Radius = ScaledRadius(scale);
        capsule.Length = ScaledLength(scale);
    }

    internal override Vector3 ClosestPointLocal(Vector3 point, Vector3 scale)
    {
        float r = ScaledRadius(scale);
        float halfLength = ScaledLength(scale) * 0.5f;
        var axisPoint = new Vector3(0f, Math.Clamp(point.Y, -halfLength, halfLength), 0f);
        var d = point - axisPoint;
        float lengthSquared = d.LengthSquared();
        if (lengthSquared <= r * r)
        {
            return point;
        }
        return axisPoint + (d * (r / MathF.Sqrt(lengthSquared)));
    }
}
