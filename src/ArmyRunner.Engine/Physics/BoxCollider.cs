/*
 * Sizes a box from its authored edge lengths and the transform's scale. Creation, resizing and
 * closest-point queries share ScaledSize, so they agree on the dimensions.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ArmyRunner.Engine;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>, scaled per axis.</summary>
public sealed class BoxCollider : Collider
{
    [Authored]
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            GeometryChanged();
        }
    }

    internal Vector3 ScaledSize(Vector3 scale)
    {
        // A mirrored scale still gives positive edges: 2 * -3 becomes 6. MinSize then keeps a flat
        // axis at 1e-4.
        var s = Vector3.Abs(size * scale);
        return new Vector3(MinSize(s.X), MinSize(s.Y), MinSize(s.Z));
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new BoxShape(PhysicsConvert.ToJVector(ScaledSize(scale)));

    internal override void ResizePrimitive(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = PhysicsConvert.ToJVector(ScaledSize(scale));

    internal override Vector3 ClosestPointLocal(Vector3 point, Vector3 scale)
    {
        var half = ScaledSize(scale) * 0.5f;
        // The origin is the box's centre, so a point inside comes back unchanged.
        return Vector3.Clamp(point, -half, half);
    }
}
