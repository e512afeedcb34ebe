using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>Reads the app's built-in version record; writing it is a build step, never done at run time.</summary>
public static class VersionUtils
{
    public static string VersionDataPath = "Version";

    /// <summary>
    /// The built-in version record, read afresh at each call. When the resource is missing or
    /// unreadable (logged by the storage), a default record (0.1.1, "local", "unknown") stands in.
    /// </summary>
    public static VersionData GetVersionData()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null)
        {
            return new VersionData { name = VersionDataPath };
        }
        var resources = runtime.Storage.Resources;
        resources.Register(typeof(VersionUtils).Assembly);
        var data = resources.Load<VersionData>(VersionDataPath);
        return data ?? new VersionData { name = VersionDataPath };
    }

    public static void SaveVersionData(VersionData version)
        => Log.Error("SaveVersionData should be called only in editor (nothing done outside editor)");
}
