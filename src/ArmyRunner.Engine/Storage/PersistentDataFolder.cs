using System.Runtime.InteropServices;

namespace ArmyRunner.Engine;

/// <summary>Where the game keeps its files by default: the platform's per-user data folder.</summary>
public static class PersistentDataFolder
{
    public const string AppFolderName = "ArmyRunner";

    /// <summary>The default folder on the platform this process runs on.</summary>
    public static string Default()
    {
        var os = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
            : OSPlatform.Linux;
        return For(os, Environment.GetEnvironmentVariable);
    }

    /// <summary>
    /// Windows: %APPDATA%\ArmyRunner. macOS: ~/Library/Application Support/ArmyRunner. Elsewhere:
    /// $XDG_DATA_HOME/ArmyRunner when that is an absolute path (the XDG rule), else
    /// ~/.local/share/ArmyRunner.
    /// </summary>
    public static string For(OSPlatform os, Func<string, string?> environment)
    {
        if (os == OSPlatform.Windows)
        {
            var appData = environment("APPDATA");
            if (string.IsNullOrEmpty(appData))
            {
                appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            }
            return Path.Combine(appData, AppFolderName);
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        if (string.IsNullOrEmpty(home))
        {
            home = AppContext.BaseDirectory;
        }
        if (os == OSPlatform.OSX)
        {
            return Path.Combine(home, "Library", "Application Support", AppFolderName);
        }
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
