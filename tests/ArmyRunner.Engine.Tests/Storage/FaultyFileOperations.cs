namespace ArmyRunner.Engine.Tests.Storage;

/// <summary>The step of a save that fails.</summary>
public enum SaveStep
{
    None,
    Write,
    Flush,
    Rename,
}

/// <summary>
/// The real file system with one step made to fail: the write (half the bytes reach the file,
/// then the disk is full), the flush, or the rename; reads can fail too. With
/// <see cref="Crash"/> set, nothing is cleaned up after the failure, as when the process dies.
/// </summary>
public sealed class FaultyFileOperations : IFileOperations
{
    private readonly IFileOperations inner = PhysicalFileOperations.Instance;

    public SaveStep FailAt { get; set; }

    public bool Crash { get; set; }

    public bool FailReads { get; set; }

    public bool FailMoves { get; set; }

    public bool FileExists(string path) => inner.FileExists(path);

    public string ReadAllText(string path)
        => FailReads ? throw new UnauthorizedAccessException("Access to the path '" + path + "' is denied.") : inner.ReadAllText(path);

    public void CreateDirectory(string path) => inner.CreateDirectory(path);

    public Stream CreateForWriting(string path)
    {
        var stream = inner.CreateForWriting(path);
        return FailAt == SaveStep.Write ? new DiskFullStream(stream) : stream;
    }

    public void Flush(Stream stream)
    {
        if (FailAt == SaveStep.Flush)
        {
            throw new IOException("Flush failed");
        }
        inner.Flush(stream);
    }

    public void Replace(string source, string destination)
    {
        if (FailAt == SaveStep.Rename)
        {
            throw new IOException("Rename failed");
        }
        inner.Replace(source, destination);
    }

    public void Move(string source, string destination)
    {
        if (FailMoves)
        {
            throw new UnauthorizedAccessException("Move refused");
        }
        inner.Move(source, destination);
    }

    public Stream OpenForAppending(string path)
    {
        var stream = inner.OpenForAppending(path);
        return FailAt == SaveStep.Write ? new DiskFullStream(stream) : stream;
    }

    public void Delete(string path)
    {
        if (Crash)
        {
            throw new IOException("The process is gone");
        }
        inner.Delete(path);
    }

    /// <summary>Lets half of each write through, then reports a full disk; everything else is the file's own.</summary>
    private sealed class DiskFullStream(Stream inner) : Stream
    {
        public override bool CanRead => inner.CanRead;

        public override bool CanSeek => inner.CanSeek;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => inner.Position = value;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            inner.Write(buffer[..(buffer.Length / 2)]);
            inner.Flush();
            throw new IOException("No space left on device");
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

        public override void SetLength(long value) => inner.SetLength(value);

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
