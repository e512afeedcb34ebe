namespace ArmyRunner.Engine;

/// <summary>One graphic to draw this frame: its screen rectangle, pixels per canvas unit and opacity from its groups.</summary>
public readonly record struct UIDrawItem(Graphic Graphic, UIRect Rect, float Units, float Alpha);
