using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.UI;

/// <summary>An invisible touch area: a graphic that draws nothing and is hit anywhere in its rectangle. Lives with its element.</summary>
public sealed class UITouchable : Graphic
{
    public UITouchable() => Color = Color.Clear;
}
