using ArmyRunner.Engine;

/// <summary>Blends an image's colour between two colours by an animated float (0 to 1, "tint" unless set). Lives with its image.</summary>
public sealed class UITintOnFloat : Component, IAnimatedFloatReceiver
{
    public const string Property = "tint";

    public Image? image;

    /// <summary>The animated float this tint follows.</summary>
    public string property = Property;
    public Color from = Color.White;
    public Color to = Color.White;

    public void SetAnimatedFloat(string propertyName, float value)
    {
        if (image != null && string.Equals(propertyName, property, StringComparison.Ordinal))
        {
            image.Color = Color.Lerp(from, to, Math.Clamp(value, 0f, 1f));
        }
    }
}
