namespace ArmyRunner.Engine;

/// <summary>
/// Makes a UI element a button: a touch that begins on it and ends on it clicks it (the UI
/// system routes the first finger). The element needs a graphic that touches can hit, on the
/// same object or below it.
/// </summary>
public sealed class Button : Component
{
    public SceneEvent onClick = new();

    [Authored]
    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>True while a finger that began on this button is down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Live, interactable, and no enabled canvas group above it (or on it) switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return false;
        }
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is not null && group.IsActiveAndEnabled && !group.Interactable)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Raises <see cref="onClick"/> when the button is interactable; returns whether it did.</summary>
    public bool Click()
    {
        if (!IsInteractable())
        {
            return false;
        }
        onClick.Invoke();
        return true;
    }
}
