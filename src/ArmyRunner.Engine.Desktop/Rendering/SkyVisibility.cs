using System.Numerics;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Whether the sky can show at all this frame: only through view rays that rise above the
/// horizon, or that fall so gently that the ground they meet lies past the far plane. A camera
/// looking down at the track (as the game's does in play) has none, and then the renderer
/// leaves the sky quad out: drawn over the whole screen it costs software GL a depth test at
/// every pixel even where it loses them all. When any ray can show sky the quad is drawn whole,
/// as before, so every pixel the scene leaves keeps its gradient. Worked out from the camera
/// once per frame; holds nothing.
/// </summary>
internal static class SkyVisibility
{
    /// <summary>How far past the screen's edges the test looks (a fraction of the half-size), so a sliver of sky is never lost to rounding.</summary>
    public const float Margin = 0.02f;

    /// <summary>True when some pixel of the picture can see past the ground.</summary>
    /// <param name="forward">Unit view direction (world).</param>
    /// <param name="right">Unit right axis of the view (world).</param>
    /// <param name="up">Unit up axis of the view (world).</param>
    /// <param name="eyeHeight">The eye's height above the ground.</param>
    /// <param name="far">Far clip distance.</param>
    /// <param name="verticalFovDegrees">Full vertical field of view, in degrees.</param>
    /// <param name="aspect">Width over height.</param>
    /// <param name="shift">The picture's shift in normalised device units (the screen shake).</param>
    public static bool CanShow(Vector3 forward, Vector3 right, Vector3 up, float eyeHeight, float far, float verticalFovDegrees, float aspect, Vector2 shift)
    {
        if (!(eyeHeight > 0f) || !(far > 0f))
        {
            // Under the ground, or with no depth range to speak of: keep the sky.
            return true;
        }
        float tanY = MathF.Tan(verticalFovDegrees * 0.5f * MathUtil.Deg2Rad);
        float tanX = tanY * aspect;
        // The view ray through the shifted screen point (x, y) in [-1, 1]² is forward +
        // (x − sx)·tanX·right + (y − sy)·tanY·up; the ground it meets (if any) lies past the far
        // plane when its height change beats k = −eyeHeight / far. That is a half-plane
        // a + b·x + c·y > 0 of the screen, which reaches the screen when its largest value there is positive.
        float k = -eyeHeight / far;
        float b = tanX * right.Y;
        float c = tanY * up.Y;
        float a = forward.Y - k - (shift.X * b) - (shift.Y * c);
        float largest = a + ((MathF.Abs(b) + MathF.Abs(c)) * (1f + Margin));
        return !float.IsFinite(largest) || largest > 0f;
    }
}
