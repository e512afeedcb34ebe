using System.Runtime.InteropServices;

namespace ArmyRunner.Engine;

public sealed partial class EngineRuntime
{
    /// <summary>The platform the app runs on (a host or a test may say otherwise).</summary>
    public RuntimePlatform Platform { get; set; } = CurrentPlatform();

    /// <summary>
    /// True inside an authoring tool or the executable's development mode (developer locks may
    /// stay open); the players and the tests run with it false.
    /// </summary>
    public bool IsEditor { get; set; }

    /// <summary>Opens web and store addresses; the headless default only records them.</summary>
    public IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    /// <summary>Orientation and automatic rotation of the screen.</summary>
    public ScreenSettings Screen { get; } = new();

    private static RuntimePlatform CurrentPlatform()
    {
        if (OperatingSystem.IsAndroid())
        {
            return RuntimePlatform.Android;
        }
        if (OperatingSystem.IsIOS())
        {
            return RuntimePlatform.IPhonePlayer;
        }
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            return RuntimePlatform.WindowsPlayer;
        }
        return RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    }
}
