namespace ArmyRunner.Engine;

/// <summary>Receives the player's answer to a tracking-authorisation request: exactly one call.</summary>
public interface ITrackingAuthorizationListener
{
    void OnNotDetermined();

    void OnRestricted();

    void OnDenied();

    void OnAuthorized();
}
