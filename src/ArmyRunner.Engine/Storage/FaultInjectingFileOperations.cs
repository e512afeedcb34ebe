namespace ArmyRunner.Engine;

/// <summary>
/// File operations that do the real thing through another set until a chosen step, where they
/// fail: either the step reports an error (a full disk, EIO) and the caller carries on, or the
/// process "dies" there: that step and every later one throw, nothing is cleaned up, as when the
/// game is killed between two system calls. Counts every step it sees (<see cref="Steps"/>), so
/// a caller can first count a save's steps and then fail each in turn. For fault benches and
/// tests; lives for one scenario.
/// </summary>
public sealed class FaultInjectingFileOperations : IFileOperations
{
    private readonly IFileOperations inner;

    public FaultInjectingFileOperations(IFileOperations inner)
    {
        this.inner = inner;
    }

    /// <summary>The zero-based step (over every counted step) that fails; −1 for none.</summary>
    public int FailAtStep { get; set; } = -1;

    /// <summary>Whether the failing step kills the "process": it and every later step throw.</summary>
    public bool Die { get; set; }

    /// <summary>Whether the process has died: nothing more reaches the disk.</summary>
    public bool Dead { get; private set; }

    /// <summary>The steps seen so far, in order.</summary>
    public List<FileStep> Steps { get; } = new();

    public bool FileExists(string path) => inner.FileExists(path);

    public string ReadAllText(string path) => inner.ReadAllText(path);

    public StoredFileKind Inspect(string path) => inner.Inspect(path);

    public byte[] ReadAllBytes(string path, long maxBytes) => inner.ReadAllBytes(path, maxBytes);

    public void CreateDirectory(string path) => inner.CreateDirectory(path);

    public Stream CreateForWriting(string path)
    {
        Step(FileStep.Create);
        return new CountedStream(this, inner.CreateForWriting(path));
    }

    public void Flush(Stream stream)
    {
        Step(FileStep.Flush);
        inner.Flush(stream is CountedStream counted ? counted.Inner : stream);
    }

    public void Replace(string source, string destination)
    {
        Step(FileStep.Rename);
        inner.Replace(source, destination);
    }

    public void FlushFolder(string folder)
    {
        Step(FileStep.FlushFolder);
        inner.FlushFolder(folder);
    }

    public void Move(string source, string destination)
    {
        Step(FileStep.Move);
        inner.Move(source, destination);
    }

    public void Delete(string path)
    {
        Step(FileStep.Delete);
        inner.Delete(path);
    }

    private void Step(FileStep step)
    {
        if (Dead)
        {
            throw new IOException("The process is gone");
        }
        int index = Steps.Count;
        Steps.Add(step);
        if (index == FailAtStep)
        {
            Dead = Die;
            throw new IOException(Die ? $"The process died at {step}" : $"Input/output error at {step}");
        }
    }

    /// <summary>Counts writes as steps; a write that fails lets half of its bytes through first, as a full disk does.</summary>
    private sealed class CountedStream(FaultInjectingFileOperations owner, Stream inner) : Stream
    {
        public Stream Inner => inner;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (owner.Steps.Count == owner.FailAtStep && !owner.Dead)
            {
                inner.Write(buffer[..(buffer.Length / 2)]);
                inner.Flush();
            }
            owner.Step(FileStep.Write);
            inner.Write(buffer);
        }

        public override void Flush()
        {
            if (!owner.Dead)
            {
                inner.Flush();
            }
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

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
