namespace ArmyRunner.Engine;

/// <summary>How much of an <see cref="Image"/> its <see cref="Image.FillAmount"/> shows.</summary>
public enum FillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>From the left edge to the right.</summary>
    Horizontal,

    /// <summary>From the bottom edge up.</summary>
    Vertical,

    /// <summary>A pie slice from twelve o'clock, clockwise.</summary>
    Radial360,
}
