/*
 * Copies components one to one in the same order, with no axis swap, sign change or scaling, and
 * without normalising a quaternion on the way.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace ArmyRunner.Engine;

/// <summary>Conversions between the engine's vectors and the physics library's.</summary>
internal static class PhysicsConvert
{
    public static JVector ToJVector(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToVector3(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQuaternion(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
