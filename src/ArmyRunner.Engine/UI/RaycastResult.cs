namespace ArmyRunner.Engine;

/// <summary>One UI element under a screen point: the graphic hit and the scene object that carries it.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
