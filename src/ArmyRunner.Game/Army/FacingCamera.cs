using ArmyRunner.Engine;

/// <summary>A billboard: takes the main camera's rotation every frame.</summary>
public sealed class FacingCamera : Component
{
    protected override void OnUpdate()
    {
        var cam = Camera.Main;
        if (cam != null)
        {
            Transform.Rotation = cam.Transform.Rotation;
        }
    }
}
