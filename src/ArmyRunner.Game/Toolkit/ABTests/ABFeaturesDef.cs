using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.ABTests;

/// <summary>The features that A/B tests switch, shared for the run.</summary>
public sealed class ABFeaturesDef : DefinitionAsset
{
    public List<ABFeature> features = new();
}
