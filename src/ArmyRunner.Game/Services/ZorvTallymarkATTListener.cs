using ArmyRunner.Engine;

namespace Assets.ZorvModules;

/// <summary>
/// Starts the analytics service on its first frame; on iOS it first asks the player for
/// tracking authorisation and starts the service whatever the answer.
/// </summary>
public sealed class ZorvTallymarkATTListener : Component, ITrackingAuthorizationListener
{
    protected override void OnStart()
    {
        var analytics = Runtime.GetSingleton<IAnalyticsSdk>();
        if (analytics is null)
        {
            Log.Warning("No analytics service registered", this);
            return;
        }
        if (Runtime.Platform == RuntimePlatform.IPhonePlayer)
        {
            analytics.RequestTrackingAuthorization(this);
        }
        else
        {
            analytics.Initialize();
        }
    }

    public void OnNotDetermined() => InitializeAnalytics();

    public void OnRestricted() => InitializeAnalytics();

    public void OnDenied() => InitializeAnalytics();

    public void OnAuthorized() => InitializeAnalytics();

    private void InitializeAnalytics()
    {
        var analytics = Runtime.GetSingleton<IAnalyticsSdk>();
        if (analytics is not null)
        {
            analytics.Initialize();
        }
    }
}
