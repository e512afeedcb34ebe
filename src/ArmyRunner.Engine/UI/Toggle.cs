namespace ArmyRunner.Engine;

/// <summary>
/// An on/off switch: each tap flips <see cref="IsOn"/> and raises <see cref="onValueChanged"/>.
/// Its <see cref="graphic"/> (the "on" picture) is shown only while it is on; an "off" picture
/// is the game's business (it listens to the change). Lives as long as its scene object.
/// </summary>
public sealed class Toggle : Selectable
{
    /// <summary>Shown while the toggle is on (its object is switched), optional.</summary>
    public Graphic? graphic;

    public SceneEvent<bool> onValueChanged = new();

    [Authored]
    private bool isOn = true;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (value == isOn)
            {
                return;
            }
            isOn = value;
            RefreshGraphic();
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state and its picture without raising <see cref="onValueChanged"/> (mirroring a setting).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        RefreshGraphic();
    }

    protected internal override void OnCreate() => RefreshGraphic();

    protected override void OnClick() => IsOn = !isOn;

    private void RefreshGraphic()
    {
        if (graphic != null)
        {
            graphic.SceneObject.SetActive(isOn);
        }
    }
}
