namespace ArmyRunner.Engine;

/// <summary>
/// The file operations the storage layer is built on, one method per step, so a test can fail
/// any single step (a full disk while writing, a failed flush, a refused rename) and check what
/// is left on disk.
/// </summary>
public interface IFileOperations
{
    bool FileExists(string path);

    /// <summary>The whole file as text (UTF-8, a byte-order mark is skipped).</summary>
    string ReadAllText(string path);

    void CreateDirectory(string path);

    /// <summary>Creates (or truncates) a file and opens it for writing.</summary>
    Stream CreateForWriting(string path);

    /// <summary>Pushes what was written to the stream down to the storage device.</summary>
    void Flush(Stream stream);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/>, replacing it in one step.</summary>
    void Replace(string source, string destination);

    /// <summary>Renames <paramref name="source"/> to <paramref name="destination"/>, which must not exist.</summary>
    void Move(string source, string destination);

    void Delete(string path);

    /// <summary>
    /// Opens a file for reading and appending, creating it when missing, positioned at its end
    /// (append-only logs such as the analytics events).
    /// </summary>
    Stream OpenForAppending(string path)
    {
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 4096, FileOptions.None);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }
}
