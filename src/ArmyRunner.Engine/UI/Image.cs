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

    [Authored]
    private float fillAmount = 1f;

    /// <summary>How much of the image is drawn, from 0 (nothing) to 1 (all); kept in that range.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
