using ArmyRunner.Engine;

/// <summary>How a thing's size follows its hit points.</summary>
[Serializable]
public sealed class ScalePerHpDef
{
    /// <summary>Scale at 1 hit point or less.</summary>
    [ValidRange(0.01, 10)]
    public float minScale;

    /// <summary>Multiplier on the hit points above 1.</summary>
    [ValidRange(0, 10)]
    public float hpScaleMult;

    /// <summary>Root taken of the scaled hit points (2: square root).</summary>
    [ValidRange(0.1, 10)]
    public float hpScalePowerRatio;

    /// <summary>Above 0: the horizontal scale is fixed to this and only the height follows the hit points.</summary>
    [ValidRange(0, 10)]
    public float forcedScaleXZ;
}
