namespace ArmyRunner.Engine;

/// <summary>
/// A tinted picture in its rectangle: a panel with rounded corners, a disc or one of the
/// procedural icons (<see cref="SpriteShape"/>), of which a fill amount can show only part
/// (gauges left to right, countdowns as a pie).
/// </summary>
public sealed class Image : Graphic
{
    [Authored]
    private float cornerRadius;

    [Authored]
    private SpriteShape sprite = SpriteShape.Panel;

    [Authored]
    private FillMethod fillMethod = FillMethod.None;

    [Authored]
    private float fillAmount = 1f;

    [Authored]
    private Color outlineColor = Color.Clear;

    [Authored]
    private float outlineWidth;

    /// <summary>Corner radius in canvas units (0: square corners); never more than half the shorter side.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = Math.Max(0f, value);
    }

    public SpriteShape Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>The part shown, from 0 (nothing) to 1 (all), when a fill method is set.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A border drawn around panels and discs (transparent: none).</summary>
    public Color OutlineColor
    {
        get => outlineColor;
        set => outlineColor = value;
    }

    /// <summary>Border thickness in canvas units.</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set => outlineWidth = Math.Max(0f, value);
    }

    /// <summary>
    /// The part of <paramref name="rect"/> a horizontal or vertical fill shows (the whole
    /// rectangle for the other methods, which the renderer cuts itself).
    /// </summary>
    public UIRect FilledRect(UIRect rect) => fillMethod switch
    {
        FillMethod.Horizontal => rect with { Width = rect.Width * fillAmount },
        FillMethod.Vertical => rect with { Height = rect.Height * fillAmount },
        _ => rect,
    };
}
