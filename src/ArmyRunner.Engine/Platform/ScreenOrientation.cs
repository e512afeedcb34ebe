namespace ArmyRunner.Engine;

/// <summary>How the screen is oriented, or that it follows the device (<see cref="AutoRotation"/>).</summary>
public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}
