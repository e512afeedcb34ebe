namespace ArmyRunner.Engine;

/// <summary>A drawable UI element: a colour, and whether touches can hit it.</summary>
public abstract class Graphic : Component
{
    [Authored]
    private Color color = Color.White;

    [Authored]
    private bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether UI ray casts (touches) can hit this element.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    public RectTransform? RectTransform => GetComponent<RectTransform>();
}
