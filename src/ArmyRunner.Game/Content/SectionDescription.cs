using ArmyRunner.Engine;

/// <summary>How a section template is built: read from assets/sections.json.</summary>
[Serializable]
public sealed class SectionDescription
{
    public string name = "";
    [ValidRange(0, 100)]
    public int difficulty;
    [ValidRange(4, 500)]
    public float lenght = 40f;
    [ValidRange(2, 100)]
    public float width = 12f;
    public bool goal;
    public List<GroupDescription> groups = new();
    public List<PlacementDescription> placed = new();
}
