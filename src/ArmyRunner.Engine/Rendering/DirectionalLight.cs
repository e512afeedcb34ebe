namespace ArmyRunner.Engine;

/// <summary>A light from infinitely far away shining along its object's forward axis (the sun).</summary>
public sealed class DirectionalLight : Component
{
    [Authored]
    private Color color = new(1f, 0.97f, 0.9f);

    [Authored]
    private float intensity = 0.75f;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Intensity
    {
        get => intensity;
        set => intensity = value;
    }

    /// <summary>The world direction the light travels.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    /// <summary>The first live light of the engine on this thread, or null.</summary>
    public static DirectionalLight? Main
        => EngineRuntime.CurrentOrNull is { } runtime ? RenderRegistry.Of(runtime).MainLight : null;

    protected internal override void OnEnable() => RenderRegistry.Of(Runtime).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(Runtime).Remove(this);
}
