using System.Numerics;
using ArmyRunner.Engine;

/// <summary>
/// Camera rig that eases its position and rotation toward the leader after every frame's
/// updates, so turns between sections are taken smoothly.
/// </summary>
public sealed class CamController : Component
{
    public float smoothTime = 0.2f;
    public float rotationSmoothTime = 0.2f;
    public SceneObject? followTarget;
    public Vector3 posVelocity;

    /// <summary>Degrees per second of the rotation smoothing.</summary>
    public float angularVelocity;

    /// <summary>Follows <paramref name="target"/> from now on and stands on it at once (the rotation eases in).</summary>
    public void Setup(Transform target)
    {
        followTarget = target.SceneObject;
        Transform.Position = target.Position;
    }

    protected override void OnLateUpdate()
    {
        var target = followTarget;
        if (!EngineObject.IsAlive(target))
        {
            return;
        }
        float dt = Runtime.Clock.DeltaTime;
        var t = target!.Transform;
        Transform.Position = MathUtil.SmoothDamp(Transform.Position, t.Position, ref posVelocity, smoothTime, float.PositiveInfinity, dt);
        Transform.Rotation = SmoothDampQuaternion(Transform.Rotation, t.Rotation, ref angularVelocity, rotationSmoothTime, float.PositiveInfinity, dt);
    }

    public static Quaternion SmoothDampQuaternion(Quaternion currentRotation, Quaternion targetRotation, ref float angularVelocity, float time, float maxSpeed)
        => SmoothDampQuaternion(currentRotation, targetRotation, ref angularVelocity, time, maxSpeed, EngineRuntime.Current.Clock.DeltaTime);

    /// <summary>Eases the angle between two rotations toward 0 and interpolates by the part covered.</summary>
    public static Quaternion SmoothDampQuaternion(Quaternion currentRotation, Quaternion targetRotation, ref float angularVelocity, float time, float maxSpeed, float deltaTime)
    {
        float angle = MathUtil.Angle(currentRotation, targetRotation);
        if (angle > 0f)
        {
            float remaining = MathUtil.SmoothDampAngle(angle, 0f, ref angularVelocity, time, maxSpeed, deltaTime);
            float t = 1f - (remaining / angle);
            return MathUtil.Slerp(currentRotation, targetRotation, t);
        }
        return targetRotation;
    }
}
