/*
 * Builds a uniquely named path under the system's temporary folder for storage tests to write to,
 * and deletes whatever is there on disposal.
 */
namespace ArmyRunner.Engine.Tests.Storage;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // Only the path is made here; the folder itself is not created, which is why Names and
        // Dispose first check that it exists.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "armyrunner-tests-" + Guid.NewGuid().ToString("N"));
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names()
        => Directory.Exists(Path)
            ? Directory.GetFiles(Path).Select(static p => System.IO.Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray()
            : [];

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
