namespace ArmyRunner.Engine;

/// <summary>
/// System settings of the device that the game reads (Android's settings provider on a phone).
/// Registered as an engine singleton by hosts that have them; reading one where the platform
/// has no such setting throws <see cref="PlatformNotSupportedException"/>.
/// </summary>
public interface IDeviceSettings
{
    /// <summary>An integer system setting, e.g. "accelerometer_rotation".</summary>
    int GetSystemInt(string name);
}
