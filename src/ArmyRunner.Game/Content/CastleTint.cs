using ArmyRunner.Engine;

/// <summary>Lets the castle's reach animation drive the win zone's colour ratio.</summary>
public sealed class CastleTint : Component, IAnimatedFloatReceiver
{
    public WinZone? zone;

    public void SetAnimatedFloat(string propertyName, float value)
    {
        if (zone != null && propertyName == "colorRatio")
        {
            zone.colorRatio = value;
        }
    }
}
