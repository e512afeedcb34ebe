namespace ArmyRunner.Engine;

/// <summary>
/// Makes a UI element a button: a touch that begins on it and ends on it clicks it and raises
/// <see cref="onClick"/>.
/// </summary>
public sealed class Button : Selectable
{
    public SceneEvent onClick = new();

    protected override void OnClick() => onClick.Invoke();
}
