namespace ArmyRunner.Engine;

/// <summary>
/// A UI control that a finger can press: buttons and toggles. The UI system routes the first
/// finger to it (a touch that begins and ends on it clicks it) and marks it pressed while that
/// finger is down, which the renderer shows. It needs a graphic that touches can hit, on the same
/// object or below it. Lives as long as its scene object.
/// </summary>
public abstract class Selectable : Component
{
    [Authored]
    private bool interactable = true;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>True while a finger that began on this control is down.</summary>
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

    /// <summary>Acts as a tap on the control when it is interactable; returns whether it did.</summary>
    public bool Click()
    {
        if (!IsInteractable())
        {
            return false;
        }
        OnClick();
        return true;
    }

    /// <summary>What a tap does.</summary>
    protected abstract void OnClick();
}
