namespace ArmyRunner.Engine;

/// <summary>Where on the screen the advertising service places its banner.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
