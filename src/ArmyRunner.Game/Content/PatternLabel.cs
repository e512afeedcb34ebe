using ArmyRunner.Engine;

/// <summary>
/// Names the placement pattern a section group was authored with ("grid", "spiral", "placed"
/// for a template set down as it is), so the level preview can say how a level was laid out.
/// Lives on the group's object, inside the section template and its copies.
/// </summary>
public sealed class PatternLabel : Component
{
    public string pattern = "";
}
