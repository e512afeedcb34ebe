using System.Runtime.CompilerServices;

namespace ArmyRunner.Tests.Support;

/// <summary>
/// Points the platform's default data folder at a temporary one for the whole test run, so a
/// test that forgets to set its own folder still never touches the player's real files. The
/// folder is this run's own (process id and a counter in its name, so runs side by side never
/// share one) and is removed when the run ends. One source, compiled into every test assembly.
/// </summary>
internal static class StorageSandbox
{
    private static int counter;

    /// <summary>This run's sandbox folder (made at start-up).</summary>
    internal static string Folder { get; private set; } = "";

#pragma warning disable CA2255 // The initialiser belongs to the test assembly, not to a library.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialise()
    {
        Folder = MakeUniqueFolder(Path.GetTempPath(), Environment.ProcessId);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Folder);
        Environment.SetEnvironmentVariable("APPDATA", Folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(Folder);
    }

    /// <summary>Makes and returns a folder "armyrunner-tests-PID-N" under <paramref name="parent"/> that did not exist before.</summary>
    internal static string MakeUniqueFolder(string parent, int processId)
    {
        while (true)
        {
            int n = Interlocked.Increment(ref counter);
            string path = Path.Combine(parent, $"armyrunner-tests-{processId}-{n}");
            if (!Directory.Exists(path) && !File.Exists(path))
            {
                Directory.CreateDirectory(path);
                return path;
            }
        }
    }

    internal static void Remove(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A file still open at exit stays behind in the temporary folder; nothing else is at stake.
        }
    }
}
