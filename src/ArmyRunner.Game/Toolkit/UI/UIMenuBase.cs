using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.UI;

/// <summary>
/// A menu: a UI object that is shown and hidden, optionally through its animator's "Show" and
/// "Hide" triggers (a hide animation ends by calling <see cref="DisableNow"/>), and that reports
/// its shows, hides and interactions. Registered by the <see cref="UIMenusController"/> above it,
/// whose stack it joins while shown. Lives as long as its scene object.
/// </summary>
public class UIMenuBase : Component, IAnimationEventReceiver
{
    /// <summary>The animation event that ends a hide animation.</summary>
    public const string DisableNowEvent = "DisableNow";

    [Authored]
    protected Animator? animator;

    [Authored]
    protected SceneObject? toEnableOnShow;

    [Authored]
    protected bool hideOnBack;

    public UIMenuEvent onShow = new();
    public UIMenuEvent onHide = new();
    public UIMenuInteractionEvent onInteraction = new();

    protected UIMenusController? menuController;

    /// <summary>The animator driving the show and hide animations (scene wiring).</summary>
    public Animator? Animator
    {
        get => animator;
        set => animator = value;
    }

    public SceneObject? ToEnableOnShow
    {
        get => toEnableOnShow;
        set => toEnableOnShow = value;
    }

    public bool HideOnBack
    {
        get => hideOnBack;
        set => hideOnBack = value;
    }

    public UIMenusController? MenuController => menuController;

    public virtual void Show()
    {
        SceneObject.SetActive(true);
        if (toEnableOnShow != null)
        {
            toEnableOnShow.SetActive(true);
        }
        ResetTrigger("Hide");
        int? show = GetAnimParameter("Show");
        if (show is { } hash)
        {
            animator!.SetTrigger(hash);
        }
        onShow.Invoke(SceneObject.Name);
        menuController!.PushPopup(this);
    }

    public virtual void Hide()
    {
        onHide.Invoke(SceneObject.Name);
        menuController!.PopPopup(this);
        ResetTrigger("Show");
        int? hide = GetAnimParameter("Hide");
        if (hide is { } hash)
        {
            // Left active: the hide animation ends with DisableNow.
            animator!.SetTrigger(hash);
            return;
        }
        SceneObject.SetActive(false);
    }

    /// <summary>A back request: hides the menu when it accepts back requests.</summary>
    public virtual bool OnBack()
    {
        if (!hideOnBack)
        {
            return false;
        }
        Hide();
        return true;
    }

    public void DisableNow() => SceneObject.SetActive(false);

    /// <summary>Called by the menu's controls: raises <see cref="onInteraction"/> with the menu's name.</summary>
    public void OnInteraction(string interactionId) => onInteraction.Invoke(SceneObject.Name, interactionId);

    public void ResetTrigger(string id)
    {
        if (GetAnimParameter(id) is { } hash)
        {
            animator!.ResetTrigger(hash);
        }
    }

    /// <summary>The hash of the animator's first parameter called <paramref name="name"/>, while the animator's own object is active.</summary>
    public int? GetAnimParameter(string name)
    {
        if (animator == null || !animator.SceneObject.ActiveSelf)
        {
            return null;
        }
        var parameters = animator.Parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            if (string.Equals(parameters[i].Name, name, StringComparison.Ordinal))
            {
                return parameters[i].NameHash;
            }
        }
        return null;
    }

    public void SetMenuController(UIMenusController controller) => menuController = controller;

    void IAnimationEventReceiver.OnAnimationEvent(string eventName)
    {
        if (string.Equals(eventName, DisableNowEvent, StringComparison.Ordinal))
        {
            DisableNow();
        }
    }

    /// <summary>Raised with the menu's scene-object name.</summary>
    public sealed class UIMenuEvent : SceneEvent<string>
    {
    }

    /// <summary>Raised with the menu's scene-object name and an interaction id.</summary>
    public sealed class UIMenuInteractionEvent : SceneEvent<string, string>
    {
    }
}
