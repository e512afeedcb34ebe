namespace ArmyRunner.Engine;

/// <summary>
/// Settings for a whole UI subtree: its opacity, whether its buttons respond, and whether
/// touches can hit it at all. Nested groups multiply their alpha and combine their switches;
/// a disabled group has no effect. An animator motion on the float "alpha" fades it (menus
/// easing in and out).
/// </summary>
public sealed class CanvasGroup : Component, IAnimatedFloatReceiver
{
    [Authored]
    private float alpha = 1f;

    [Authored]
    private bool interactable = true;

    [Authored]
    private bool blocksRaycasts = true;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>False: UI ray casts (touches) pass through every element of the subtree.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set => blocksRaycasts = value;
    }

    /// <summary>The property an animator motion drives to fade the group.</summary>
    public const string AlphaProperty = "alpha";

    public void SetAnimatedFloat(string propertyName, float value)
    {
        if (string.Equals(propertyName, AlphaProperty, StringComparison.Ordinal))
        {
            Alpha = value;
        }
    }
}
