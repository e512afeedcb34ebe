namespace ArmyRunner.Engine;

/// <summary>Told once, some frames after initialisation was asked for, whether the advertising service started.</summary>
public interface IAdsInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(AdsInitializationError error, string message);
}
