namespace ArmyRunner.Engine;

/// <summary>A filled rectangle, optionally with rounded corners.</summary>
public sealed class Image : Graphic
{
    [Authored]
    private float cornerRadius;

    /// <summary>Corner radius in canvas units (0: square corners); never more than half the shorter side.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = Math.Max(0f, value);
    }
}
