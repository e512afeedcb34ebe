using ArmyRunner.Engine;

/// <summary>Camera rig that follows the leader.</summary>
public sealed class CamController : Component
{
    public SceneObject? followTarget;

    public void Setup(Transform target)
    {
        followTarget = target.SceneObject;
        Transform.Position = target.Position;
    }
}
