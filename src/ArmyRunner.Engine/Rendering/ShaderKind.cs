namespace ArmyRunner.Engine;

/// <summary>How a material is shaded.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the directional light and the ambient colour.</summary>
    Lit,

    /// <summary>Drawn in its colour as it is (effects, markers).</summary>
    Unlit,
}
