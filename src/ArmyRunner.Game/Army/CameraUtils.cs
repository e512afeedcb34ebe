using ArmyRunner.Engine;

/// <summary>Frustum arithmetic of a perspective camera looking along the world z axis.</summary>
public static class CameraUtils
{
    /// <summary>Top and bottom world heights of the frustum at a depth.</summary>
    public struct CamBounds
    {
        public float top;
        public float bottom;
    }

    public static float GetFrustumHeightAtZ(Camera camera, float z)
        => 2f * MathF.Abs(camera.Transform.Position.Z - z) * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);

    public static float GetFrustumWidthAtZ(Camera camera, float z) => GetFrustumHeightAtZ(camera, z) * camera.Aspect;

    public static CamBounds GetCamBounds(Camera camera, float z)
    {
        float half = GetFrustumHeightAtZ(camera, z) / 2f;
        float y = camera.Transform.Position.Y;
        return new CamBounds { top = y + half, bottom = y - half };
    }

    /// <summary>The camera z (on the negative side of <paramref name="z"/>) at which the frustum is <paramref name="width"/> wide at depth z.</summary>
    public static float GetCamZForFrustumWidthAtZ(Camera camera, float z, float width)
        => z + (width / (MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad) * -2f * camera.Aspect));
}
