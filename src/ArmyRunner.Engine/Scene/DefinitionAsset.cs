namespace ArmyRunner.Engine;

/// <summary>
/// An authored data object shared by every component that references it. Instantiating a
/// template keeps references to definition assets as they are (they are never copied).
/// </summary>
public abstract class DefinitionAsset
{
    public string name = "";
}
