using System.Numerics;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// From the engine's left-handed world (+Z forward) to raylib's right-handed one: the Z axis
/// is mirrored, so a point (x, y, z) is drawn at (x, y, -z) and the picture keeps +X on the right.
/// </summary>
internal static class RaylibConvert
{
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Raylib_cs.Color ToBytes(Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// The raylib model matrix (column-vector maths, as raylib reads a Matrix4x4) of an object at
    /// an engine pose: mirror · translate · rotate · scale.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Row-vector rotation matrix: its rows are the rotated axes.
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Matrix4x4(
            r.M11 * scale.X, r.M21 * scale.Y, r.M31 * scale.Z, position.X,
            r.M12 * scale.X, r.M22 * scale.Y, r.M32 * scale.Z, position.Y,
            -r.M13 * scale.X, -r.M23 * scale.Y, -r.M33 * scale.Z, -position.Z,
            0f, 0f, 0f, 1f);
    }
}
