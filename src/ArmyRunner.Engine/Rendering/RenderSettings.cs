namespace ArmyRunner.Engine;

/// <summary>Scene-wide look of one engine: the ambient light, the blob shadows, the sky and the distance fog.</summary>
public sealed class RenderSettings
{
    /// <summary>Light every lit surface gets from all around, added to the directional light.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>Darkness of the soft shadow under a shadow-casting object (0 none, 1 black).</summary>
    public float ShadowStrength { get; set; } = 0.45f;

    /// <summary>Height of the ground the blob shadows lie on.</summary>
    public float ShadowGroundHeight { get; set; }

    /// <summary>Colour of the sky at the top of the screen; the sky fades from it to <see cref="SkyHorizonColor"/> downward.</summary>
    public Color SkyTopColor { get; set; } = new(0.36f, 0.62f, 0.92f);

    /// <summary>Colour of the sky at the bottom of the screen, where it meets the haze of the horizon.</summary>
    public Color SkyHorizonColor { get; set; } = new(0.80f, 0.90f, 0.98f);

    /// <summary>Draws the sky gradient behind the scene (off: the camera's background colour).</summary>
    public bool SkyGradient { get; set; }

    /// <summary>Colour that far surfaces fade into.</summary>
    public Color FogColor { get; set; } = new(0.80f, 0.90f, 0.98f);

    /// <summary>Distance from the camera where the fog starts (world units).</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance from the camera where surfaces are all fog; at or below <see cref="FogStart"/> there is no fog.</summary>
    public float FogEnd { get; set; }

    /// <summary>The settings of the engine running on this thread.</summary>
    public static RenderSettings Current => RenderRegistry.Of(EngineRuntime.Current).Settings;
}
