namespace ArmyRunner.Engine;

/// <summary>
/// Device settings held in a table, for hosts without a phone's settings provider (the headless
/// host, the desktop): a setting that was never set reads as missing, as it would on a device.
/// </summary>
public sealed class DeviceSettingsTable : IDeviceSettings
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public void Set(string name, int value) => values[name] = value;

    public int GetSystemInt(string name)
        => values.TryGetValue(name, out int value) ? value : throw new KeyNotFoundException("No system setting named " + name);
}
