using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>Shows a toggle's "off" picture while the toggle on the same object is off. Lives with the toggle.</summary>
public sealed class UIToggleOffGraphic : Component
{
    [Authored]
    private Graphic? offGraphic;

    private Toggle? toggle;

    public Graphic? OffGraphic
    {
        get => offGraphic;
        set => offGraphic = value;
    }

    protected override void OnCreate()
    {
        toggle = GetComponent<Toggle>();
        if (toggle == null)
        {
            Log.Error("UIToggleOffGraphic needs a Toggle on its own object", this);
            return;
        }
        toggle.onValueChanged.AddListener(OnToggleChanged);
        OnToggleChanged(toggle.IsOn);
    }

    protected override void OnDestroy()
    {
        if (toggle != null)
        {
            toggle.onValueChanged.RemoveListener(OnToggleChanged);
        }
    }

    /// <summary>Shows the off picture exactly when the toggle is off (its state is read, not the argument).</summary>
    public void OnToggleChanged(bool value)
    {
        if (offGraphic != null && toggle != null)
        {
            offGraphic.SceneObject.SetActive(!toggle.IsOn);
        }
    }
}
