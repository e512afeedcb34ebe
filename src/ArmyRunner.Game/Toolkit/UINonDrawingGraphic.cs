using ArmyRunner.Engine;

/// <summary>An invisible touch target that costs no drawing: a graphic without a picture. Lives with its element.</summary>
public sealed class UINonDrawingGraphic : Graphic
{
    public UINonDrawingGraphic() => Color = Color.Clear;
}
