using System.Globalization;
using System.Reflection;

/// <summary>The version text the main menu shows, read once from the game's assembly.</summary>
public static class AppVersion
{
    private static string? longName;

    /// <summary>"v1.2.3 (4)": the version and its build number.</summary>
    public static string LongName => longName ??= Read();

    private static string Read()
    {
        var v = typeof(AppVersion).Assembly.GetName().Version ?? new Version(1, 0, 0, 0);
        return string.Create(CultureInfo.InvariantCulture, $"v{v.Major}.{v.Minor}.{v.Build} ({Math.Max(0, v.Revision)})");
    }
}
