namespace ArmyRunner.Engine;

/// <summary>Why the advertising service failed to start.</summary>
public enum AdsInitializationError
{
    Unknown,
    InternalError,
    InvalidArgument,
    AdBlockerDetected,
}
