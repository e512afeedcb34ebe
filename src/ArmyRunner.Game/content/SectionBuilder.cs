using System.Numerics;
using ArmyRunner.Engine;

/// <summary>Builds a section template from its description: the section root and its walkable ground.</summary>
public static class SectionBuilder
{
    public const float GroundThickness = 1f;

    public static Section Build(SectionDescription d)
    {
        var root = new SceneObject(d.name);
        var section = root.AddComponent<Section>();
        section.difficulty = d.difficulty;
        section.lenght = d.lenght;
        var ground = new SceneObject("Ground");
        ground.Transform.SetParent(root.Transform, false);
        // The ground's top face is the plane y = 0 from the section's start to its end.
        ground.Transform.LocalPosition = new Vector3(0f, -GroundThickness / 2f, d.lenght / 2f);
        ground.Transform.LocalScale = new Vector3(d.width, GroundThickness, d.lenght);
        return section;
    }
}
