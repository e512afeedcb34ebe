using ArmyRunner.Engine;

/// <summary>Blends an image's colour between two colours by an animated float ("tint", 0 to 1). Lives with its image.</summary>
public sealed class UITintOnFloat : Component, IAnimatedFloatReceiver
{
    public const string Property = "tint";

    public Image? image;
    public Color from = Color.White;
    public Color to = Color.White;

    public void SetAnimatedFloat(string property, float value)
    {
        if (image != null && string.Equals(property, Property, StringComparison.Ordinal))
        {
            image.Color = Color.Lerp(from, to, Math.Clamp(value, 0f, 1f));
        }
    }
}
