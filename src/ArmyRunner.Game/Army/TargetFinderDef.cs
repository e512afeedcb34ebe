/// <summary>Where and how often a target finder looks.</summary>
[Serializable]
public sealed class TargetFinderDef
{
    /// <summary>Search radius around the finder.</summary>
    public float activateRadius;

    /// <summary>Physics layers searched.</summary>
    public int layerToTarget;

    /// <summary>Seconds after which a held, unlocked target is re-examined (never by default).</summary>
    public float refreshDelay = float.PositiveInfinity;

    /// <summary>Upper bound of the random pause after a fruitless search.</summary>
    public float maxCheckDelay;
}
