namespace ArmyRunner.Engine;

/// <summary>Scene-wide look of one engine: the ambient light and the blob shadows.</summary>
public sealed class RenderSettings
{
    /// <summary>Light every lit surface gets from all around, added to the directional light.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>Darkness of the soft shadow under a shadow-casting object (0 none, 1 black).</summary>
    public float ShadowStrength { get; set; } = 0.45f;

    /// <summary>Height of the ground the blob shadows lie on.</summary>
    public float ShadowGroundHeight { get; set; }

    /// <summary>The settings of the engine running on this thread.</summary>
    public static RenderSettings Current => RenderRegistry.Of(EngineRuntime.Current).Settings;
}
