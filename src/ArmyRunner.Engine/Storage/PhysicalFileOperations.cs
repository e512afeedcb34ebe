using System.Text;

namespace ArmyRunner.Engine;

/// <summary>
/// The real file system. Flushes check what the system reports (a failed <c>fsync</c> is an
/// IOException, not a silent success), folders are flushed after a rename, and a path's type is
/// read before anything opens it.
/// </summary>
public sealed class PhysicalFileOperations : IFileOperations
{
    public static readonly PhysicalFileOperations Instance = new();

    public bool FileExists(string path) => File.Exists(path);

    public string ReadAllText(string path) => File.ReadAllText(path, Encoding.UTF8);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public Stream CreateForWriting(string path)
        => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);

    public void Flush(Stream stream)
    {
        if (stream is FileStream file)
        {
            file.Flush(flushToDisk: false);
            if (UnixFileCalls.Available)
            {
                // FileStream.Flush(true) can return normally after the disk reported EIO.
                UnixFileCalls.Sync(file.SafeFileHandle, file.Name);
            }
            else
            {
                file.Flush(flushToDisk: true);
            }
        }
        else
        {
            stream.Flush();
        }
    }

    public StoredFileKind Inspect(string path) => InspectPath(path);

    public byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (stream.Length > maxBytes)
        {
            throw new IOException($"{path} is {stream.Length} bytes, more than the {maxBytes} a stored file may hold");
        }
        // Read at most one byte past the cap: a file that grows while it is read is refused too.
        var buffer = new byte[(int)Math.Min(maxBytes + 1, Math.Max(stream.Length, 4096))];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    throw new IOException($"{path} grew past the {maxBytes} bytes a stored file may hold while it was read");
                }
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }
            total += read;
        }
        if (total > maxBytes)
        {
            throw new IOException($"{path} holds more than the {maxBytes} bytes a stored file may hold");
        }
        Array.Resize(ref buffer, total);
        return buffer;
    }

    public void FlushFolder(string folder) => FlushFolderOf(folder);

    /// <summary>What the path names, following links; a folder, FIFO, device or socket is not regular.</summary>
    public static StoredFileKind InspectPath(string path)
    {
        if (UnixFileCalls.Available && UnixFileCalls.Kind(path) is { } kind)
        {
            return kind;
        }
        if (Directory.Exists(path))
        {
            return StoredFileKind.NotRegular;
        }
        if (!File.Exists(path))
        {
            return StoredFileKind.Missing;
        }
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? StoredFileKind.NotRegular : StoredFileKind.Regular;
    }

    /// <summary>Flushes the folder's entries to the device where the platform allows it (POSIX); elsewhere the rename is already durable.</summary>
    public static void FlushFolderOf(string folder)
    {
        if (UnixFileCalls.Available)
        {
            UnixFileCalls.SyncFolder(folder);
        }
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);
}
