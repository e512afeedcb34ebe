namespace ArmyRunner.Engine;

/// <summary>
/// The analytics service the game reports progression to. Registered as an engine singleton by
/// the host or the scene builder; every call arrives on the main thread and returns at once.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the service; events sent before are still recorded.</summary>
    void Initialize();

    /// <summary>The app's build version, attached to the session.</summary>
    void SetBuildVersion(string version);

    /// <summary>A progression event without a score.</summary>
    void AddProgressionEvent(AnalyticsProgressionStatus status, string progression);

    /// <summary>A progression event with an integer score.</summary>
    void AddProgressionEvent(AnalyticsProgressionStatus status, string progression, int score);

    /// <summary>Asks the player whether the app may track them (iOS); the answer arrives on the listener.</summary>
    void RequestTrackingAuthorization(ITrackingAuthorizationListener listener);
}
