namespace ArmyRunner.Engine;

/// <summary>
/// How the simulated advertising service behaves: how long things take, how often a placement
/// fills, which placements can be skipped, and switches that make it fail. Times are seconds of
/// real (unscaled) time. Read from the game's definitions, so a test or a person can make it
/// fail, not fill, or be skipped.
/// </summary>
public sealed class AdsSimulatorSettings
{
    /// <summary>Whether the service reports advertising as supported on this device.</summary>
    public bool supported = true;

    public float initializationDelay = 1.2f;

    /// <summary>Initialisation reports failure instead of completing.</summary>
    public bool failInitialization;

    /// <summary>The placements the service knows; they start loading once it is initialised.</summary>
    public List<string> placements = ["video", "rewardedVideo", "banner"];

    /// <summary>Placements whose advertisements offer a skip control.</summary>
    public List<string> skippablePlacements = ["video"];

    /// <summary>Time to load one advertisement, after initialisation and after each show.</summary>
    public float loadDelay = 0.8f;

    /// <summary>Chance, 0 to 1, that a load gets an advertisement; an unfilled load tries again after <see cref="loadDelay"/>.</summary>
    public float fillRate = 1f;

    /// <summary>How long an interstitial plays before it can be closed.</summary>
    public float interstitialDuration = 3f;

    /// <summary>How long a rewarded advertisement plays before it can be closed.</summary>
    public float rewardedDuration = 5f;

    /// <summary>Seconds after the start at which the skip control appears on skippable placements.</summary>
    public float skipAfter = 1f;

    /// <summary>Every show ends in an error after <see cref="failAfter"/> seconds of playing.</summary>
    public bool failShow;

    public float failAfter = 0.5f;

    public float bannerLoadDelay = 0.6f;

    /// <summary>A banner load reports an error instead of loading.</summary>
    public bool failBannerLoad;

    /// <summary>Closes a played advertisement by itself this many seconds after it can be closed (0: wait for the player).</summary>
    public float autoCloseAfter;
}
