using System.Runtime.CompilerServices;

namespace ArmyRunner.Engine.Tests;

/// <summary>
/// Points the platform's default data folder at a temporary one for the whole test run, so a
/// test that forgets to set its own folder still never touches the player's real files.
/// </summary>
internal static class StorageSandbox
{
#pragma warning disable CA2255 // The initialiser belongs to the test assembly, not to a library.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialise()
    {
        string sandbox = Path.Combine(Path.GetTempPath(), "armyrunner-tests-default-data");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", sandbox);
        Environment.SetEnvironmentVariable("APPDATA", sandbox);
    }
}
