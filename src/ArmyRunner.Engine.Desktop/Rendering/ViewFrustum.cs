using System.Numerics;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// The volume a perspective camera sees, in engine world space, for throwing away what cannot
/// reach the picture before it is sent to the GL. Made by the renderer once per frame from the
/// main camera; a value, holding nothing. Its sides are widened by <see cref="Margin"/> so that
/// a few pixels of screen shake never show an object's edge popping in.
/// </summary>
internal readonly struct ViewFrustum
{
    /// <summary>How much wider than the camera's own angle the sides stand (a fraction of the half-width).</summary>
    public const float Margin = 0.08f;

    private readonly Vector3 eye;
    private readonly Vector3 forward;
    private readonly Vector3 right;
    private readonly Vector3 up;
    private readonly float near;
    private readonly float far;
    private readonly float tanX;
    private readonly float tanY;
    private readonly float secX;
    private readonly float secY;

    /// <param name="eye">Camera position.</param>
    /// <param name="forward">Unit view direction.</param>
    /// <param name="right">Unit right axis.</param>
    /// <param name="up">Unit up axis.</param>
    /// <param name="verticalFovDegrees">Full vertical field of view, in degrees.</param>
    /// <param name="aspect">Width over height.</param>
    /// <param name="near">Near clip distance.</param>
    /// <param name="far">Far clip distance.</param>
    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float verticalFovDegrees, float aspect, float near, float far)
    {
        this.eye = eye;
        this.forward = forward;
        this.right = right;
        this.up = up;
        this.near = near;
        this.far = far;
        float tan = MathF.Tan(verticalFovDegrees * 0.5f * MathUtil.Deg2Rad);
        tanY = tan * (1f + Margin);
        tanX = tan * MathF.Max(aspect, 1e-4f) * (1f + Margin);
        // A side plane's normal is (1, -tan) in the camera's (side, depth) plane: its length turns
        // a signed offset into a distance.
        secX = MathF.Sqrt(1f + (tanX * tanX));
        secY = MathF.Sqrt(1f + (tanY * tanY));
    }

    /// <summary>False only when the sphere lies wholly outside the volume (a sphere across a side counts as seen).</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var d = centre - eye;
        float z = Vector3.Dot(d, forward);
        if (z < near - radius || z > far + radius)
        {
            return false;
        }
        float x = MathF.Abs(Vector3.Dot(d, right));
        if (x - (z * tanX) > radius * secX)
        {
            return false;
        }
        float y = MathF.Abs(Vector3.Dot(d, up));
        return y - (z * tanY) <= radius * secY;
    }
}
