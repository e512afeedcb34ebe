namespace ArmyRunner.Engine;

/// <summary>
/// The advertising service as the game sees it: start-up with the app's id, readiness and show
/// per placement with show listeners, and one banner. Registered as an engine singleton; every
/// callback arrives on the main thread, on a later frame than the call that caused it.
/// </summary>
public interface IAdsSdk
{
    /// <summary>Whether advertising works on this device at all.</summary>
    bool IsSupported { get; }

    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode, bool enablePerPlacementLoad, IAdsInitializationListener listener);

    /// <summary>True when an advertisement of the placement can be shown now.</summary>
    bool IsReady(string placementId);

    void AddListener(IAdsShowListener listener);

    void RemoveListener(IAdsShowListener listener);

    /// <summary>Plays an advertisement of the placement; the outcome reaches the registered show listeners.</summary>
    void Show(string placementId);

    void SetBannerPosition(BannerPosition position);

    void LoadBanner(string placementId, BannerLoadOptions options);

    /// <summary>Displays the loaded banner of the placement until it is hidden.</summary>
    void ShowBanner(string placementId);

    /// <summary>Stops displaying the banner; it stays loaded unless <paramref name="destroy"/>.</summary>
    void HideBanner(bool destroy);
}
