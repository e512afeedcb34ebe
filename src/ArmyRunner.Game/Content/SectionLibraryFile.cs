/// <summary>The contents of assets/sections.json.</summary>
[Serializable]
public sealed class SectionLibraryFile
{
    public List<SectionDescription> sections = new();
}
