using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// A perspective view from its object's pose, looking along the object's forward axis (+Z),
/// with +Y up and +X to the right of the picture. Screen points are pixels from the
/// bottom-left corner of the screen; viewport points run from (0, 0) bottom-left to (1, 1)
/// top-right.
/// </summary>
public sealed class Camera : Component
{
    [Authored]
    private float fieldOfView = 60f;

    [Authored]
    private float nearClipPlane = 0.3f;

    [Authored]
    private float farClipPlane = 1000f;

    [Authored]
    private float aspectOverride;

    [Authored]
    private bool isMain = true;

    [Authored]
    private Color backgroundColor = new(0.55f, 0.74f, 0.9f);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    /// <summary>Width over height: the screen's unless set; <see cref="ResetAspect"/> goes back to the screen's.</summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride > 0f)
            {
                return aspectOverride;
            }
            var size = ScreenSize;
            return size.Y > 0f ? size.X / size.Y : 1f;
        }
        set => aspectOverride = value > 0f ? value : 0f;
    }

    public void ResetAspect() => aspectOverride = 0f;

    /// <summary>Whether <see cref="Main"/> may pick this camera (on by default: a scene usually has one camera).</summary>
    public bool IsMain
    {
        get => isMain;
        set => isMain = value;
    }

    /// <summary>What the picture shows where nothing is drawn.</summary>
    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>The size in pixels of the screen this camera draws to.</summary>
    public Vector2 ScreenSize => (SceneObject?.Scene?.Runtime ?? EngineRuntime.CurrentOrNull)?.Input.ScreenSize ?? new Vector2(540, 960);

    /// <summary>The first live camera marked main in the engine on this thread, or null.</summary>
    public static Camera? Main
        => EngineRuntime.CurrentOrNull is { } runtime ? RenderRegistry.Of(runtime).MainCamera : null;

    /// <summary>A ray from the near plane through a screen point (pixels, bottom-left origin; z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var size = ScreenSize;
        return ViewportPointToRay(new Vector2(
            size.X > 0f ? screenPoint.X / size.X : 0.5f,
            size.Y > 0f ? screenPoint.Y / size.Y : 0.5f));
    }

    /// <summary>A ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewportPoint)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3(
            ((viewportPoint.X * 2f) - 1f) * tanHalf * Aspect,
            ((viewportPoint.Y * 2f) - 1f) * tanHalf,
            1f);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * nearClipPlane, rotation);
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        return new Ray(origin, direction);
    }

    /// <summary>
    /// Where a world point shows in the view: x and y in 0..1 from the bottom-left corner, z the
    /// distance in front of the camera along its forward axis (zero or less: behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float depth = local.Z;
        if (MathF.Abs(depth) < 1e-7f)
        {
            // On the camera's plane the point has no place in the picture; report its centre.
            return new Vector3(0.5f, 0.5f, depth);
        }
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float x = local.X / (depth * tanHalf * Aspect);
        float y = local.Y / (depth * tanHalf);
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, depth);
    }

    /// <summary>Like <see cref="WorldToViewportPoint"/>, with x and y in pixels from the bottom-left corner.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var v = WorldToViewportPoint(worldPoint);
        var size = ScreenSize;
        return new Vector3(v.X * size.X, v.Y * size.Y, v.Z);
    }

    /// <summary>The world point at a viewport position and a distance <c>z</c> in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3(
            ((viewportPoint.X * 2f) - 1f) * tanHalf * Aspect * viewportPoint.Z,
            ((viewportPoint.Y * 2f) - 1f) * tanHalf * viewportPoint.Z,
            viewportPoint.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var size = ScreenSize;
        return ViewportToWorldPoint(new Vector3(
            size.X > 0f ? screenPoint.X / size.X : 0.5f,
            size.Y > 0f ? screenPoint.Y / size.Y : 0.5f,
            screenPoint.Z));
    }

    protected internal override void OnEnable() => RenderRegistry.Of(Runtime).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(Runtime).Remove(this);
}
