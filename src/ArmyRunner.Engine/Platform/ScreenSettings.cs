namespace ArmyRunner.Engine;

/// <summary>The app's screen orientation and, under automatic rotation, which orientations it may turn to.</summary>
public sealed class ScreenSettings
{
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    public bool AutorotateToPortrait { get; set; } = true;

    public bool AutorotateToPortraitUpsideDown { get; set; }

    public bool AutorotateToLandscapeLeft { get; set; }

    public bool AutorotateToLandscapeRight { get; set; }
}
