using ArmyRunner.Engine;

/// <summary>Moves its object to the midpoint of two others (called from scene events).</summary>
public sealed class PlaceBetween : Component
{
    public SceneObject? obj1;
    public SceneObject? obj2;

    public void Place()
    {
        if (!EngineObject.IsAlive(obj1) || !EngineObject.IsAlive(obj2))
        {
            return;
        }
        Transform.Position = (obj1!.Transform.Position + obj2!.Transform.Position) * 0.5f;
    }
}
