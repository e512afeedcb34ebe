using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// What the main camera sees this frame, for animators that thin their work by distance and
/// visibility: the camera's pose and view extents, read once per frame by the first animator
/// that asks. Added to the engine on first use; without a main camera everything counts as near.
/// </summary>
internal sealed class AnimationView : EngineSystem
{
    /// <summary>Within this distance of the camera an animator runs every frame.</summary>
    public const float NearDistance = 30f;

    /// <summary>Beyond this distance an animator runs every 4th frame.</summary>
    public const float FarDistance = 60f;

    // A point this far outside the picture (as a share of the view) still counts as seen:
    // fighters are wider than their origin.
    private const float Margin = 0.15f;

    private int frame = -1;
    private bool hasCamera;
    private Vector3 position;
    private Quaternion inverseRotation;
    private float tanHalfY;
    private float tanHalfX;

    public static AnimationView Of(EngineRuntime runtime)
        => runtime.GetSystem<AnimationView>() ?? runtime.AddSystem(new AnimationView());

    /// <summary>Every how many frames an animator at <paramref name="point"/> runs: 1, 2, 4 or 8.</summary>
    public int IntervalFor(Vector3 point)
    {
        Refresh();
        if (!hasCamera)
        {
            return 1;
        }
        var local = Vector3.Transform(point - position, inverseRotation);
        float depth = local.Z;
        float extentX = (MathF.Abs(depth) * tanHalfX * (1f + Margin)) + 1f;
        float extentY = (MathF.Abs(depth) * tanHalfY * (1f + Margin)) + 1f;
        if (depth < -1f || MathF.Abs(local.X) > extentX || MathF.Abs(local.Y) > extentY)
        {
            return 8;
        }
        float distanceSquared = local.LengthSquared();
        if (distanceSquared <= NearDistance * NearDistance)
        {
            return 1;
        }
        return distanceSquared <= FarDistance * FarDistance ? 2 : 4;
    }

    /// <summary>Reads the camera for this frame, once; later calls in the same frame read nothing.</summary>
    internal void Refresh()
    {
        int now = Runtime.Clock.FrameCount;
        if (now == frame)
        {
            return;
        }
        frame = now;
        var camera = RenderRegistry.Of(Runtime).MainCamera;
        hasCamera = camera != null;
        if (camera is null)
        {
            return;
        }
        var t = camera.Transform;
        position = t.Position;
        inverseRotation = Quaternion.Inverse(t.Rotation);
        tanHalfY = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        tanHalfX = tanHalfY * camera.Aspect;
    }
}
