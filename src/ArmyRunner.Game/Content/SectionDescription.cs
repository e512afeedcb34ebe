/// <summary>How a section template is built: read from assets/sections.json.</summary>
[Serializable]
public sealed class SectionDescription
{
    public string name = "";
    public int difficulty;
    public float lenght = 40f;
    public float width = 12f;
    public bool goal;
    public List<GroupDescription> groups = new();
    public List<PlacementDescription> placed = new();
}
