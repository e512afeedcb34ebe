using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ArmyRunner.Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Horizontal part (squared) under which a contact between bodies held at their height is
    /// dropped: its normal points along the held axis, so it cannot push either body.
    /// </summary>
    internal const float HeldContactMinHorizontal = 1e-6f;

    /// <summary>
    /// Contacts between bodies the solver cannot move up or down (static, kinematic, or held at
    /// their height by <see cref="Rigidbody.FreezePositionY"/>) act in the ground plane only: the
    /// contact normal is laid flat, and a contact whose normal is (nearly) vertical is dropped.
    /// A held body's effective mass along a direction is the square of that direction's
    /// horizontal part; the library takes the reciprocal of any positive value, so a normal or
    /// friction direction a hair off vertical (the rounding noise of two upright bodies side by
    /// side) turns a subnormal mass into an infinite impulse, and infinity times a zero speed
    /// puts NaN in the body's pose. With flat normals each direction is exactly horizontal or
    /// exactly vertical, and the library skips a zero mass. Pairs with a body free to move up or
    /// down are left as they are. Runs on the stepping threads: it reads the two bodies only.
    /// </summary>
    private sealed class HeldHeightFilter : INarrowPhaseFilter
    {
        private readonly INarrowPhaseFilter? inner;

        public HeldHeightFilter(INarrowPhaseFilter? inner) => this.inner = inner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            {
                return false;
            }
            if (MovesVertically(shapeA.RigidBody) || MovesVertically(shapeB.RigidBody))
            {
                return true;
            }
            return FlattenNormal(ref normal);
        }

        private static bool MovesVertically(RigidBody? body)
            => body is not null && body.MotionType == MotionType.Dynamic && (body.AllowedMotion & MotionAxes.LinearY) != 0;
    }

    /// <summary>
    /// Lays a contact normal in the ground plane (unit length, Y exactly zero); false when it is
    /// too close to vertical to have a direction there.
    /// </summary>
    internal static bool FlattenNormal(ref JVector normal)
    {
        float horizontal = normal.X * normal.X + normal.Z * normal.Z;
        if (!(horizontal >= HeldContactMinHorizontal))
        {
            return false;
        }
        float inverse = 1f / MathF.Sqrt(horizontal);
        normal = new JVector(normal.X * inverse, 0f, normal.Z * inverse);
        return true;
    }
}
