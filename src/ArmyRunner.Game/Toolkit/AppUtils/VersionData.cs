using System.Globalization;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>
/// The app's version: numbers, the build run that made it, branch and commit, and their text
/// forms (menu, debug panel, analytics). One instance is built into the app as the resource
/// "Version", written at build time from the project's version and its git checkout.
/// </summary>
public sealed class VersionData : DefinitionAsset
{
    public int VersionMajor;
    public int VersionMinor = 1;
    public int VersionBuild = 1;
    public int CloudBuildNumber;
    public string Branch = "local";
    public string CommitId = "unknown";

    /// <summary>major × 1000000 + minor × 1000 + build, in 32-bit arithmetic.</summary>
    public int GetVersionCode() => unchecked((VersionMajor * 1000000) + (VersionMinor * 1000) + VersionBuild);

    public string GetVersionLongName() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", VersionMajor, VersionMinor, VersionBuild);

    public string GetVersionName() => string.Format(CultureInfo.InvariantCulture, "{0}.{1}", VersionMajor, VersionMinor);

    public string GetSourceVersion() => string.Format(CultureInfo.InvariantCulture, "{0}-{1}", Branch, CommitId);

    public string GetFullDebugVersion() => string.Format(
        CultureInfo.InvariantCulture,
        "{0}.{1}.{2}-{3}-{4}-{5}",
        VersionMajor,
        VersionMinor,
        VersionBuild,
        CloudBuildNumber,
        Branch,
        CommitId);
}
