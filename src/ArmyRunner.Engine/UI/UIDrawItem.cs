namespace ArmyRunner.Engine;

/// <summary>
/// One graphic to draw this frame: its screen rectangle, pixels per canvas unit, opacity from its
/// groups and a brightness factor (below 1 inside a pressed control).
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, UIRect Rect, float Units, float Alpha, float Shade = 1f);
