using ArmyRunner.Engine;

/// <summary>An empty definition asset of the app shell.</summary>
public sealed class MetaDef : DefinitionAsset
{
}
