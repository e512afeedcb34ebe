using System.Globalization;
using System.Text;

namespace ArmyRunner.Engine;

/// <summary>
/// The run's log in the data folder, "player.log", fed by the engine log. The previous run's
/// log is kept as "player-prev.log" rather than truncated. The file is capped
/// (<see cref="DefaultMaxBytes"/>): a run that logs without end never takes the disk space a
/// save needs; past the cap one last line says so and the file takes no more. A write that fails
/// (a full disk) closes the file for the rest of the run. Lives as long as the run.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "player.log";
    public const string PreviousFileName = "player-prev.log";
    public const long DefaultMaxBytes = 2L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly long maxBytes;
    private StreamWriter? writer;
    private long written;

    private LogFile(string path, StreamWriter writer, long maxBytes)
    {
        Path = path;
        this.writer = writer;
        this.maxBytes = maxBytes;
    }

    public string Path { get; }

    /// <summary>Whether the file takes no more lines (capped, failed or disposed).</summary>
    public bool Closed => writer is null;

    /// <summary>Whether the cap was reached.</summary>
    public bool Capped { get; private set; }

    /// <summary>
    /// Keeps the last run's log as "player-prev.log", starts "player.log" in the data folder and
    /// adds it to <paramref name="log"/>'s sinks. Null (with an error logged) when it cannot be written.
    /// </summary>
    public static LogFile? Open(Storage storage, EngineLog log, long maxBytes = DefaultMaxBytes)
    {
        string path = storage.GetFullPath(FileName);
        try
        {
            if (File.Exists(path))
            {
                File.Move(path, storage.GetFullPath(PreviousFileName), overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not keep the last run's {FileName} as {PreviousFileName}: {ex.Message}");
        }
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            var file = new LogFile(path, new StreamWriter(stream, Utf8NoMark) { AutoFlush = true }, maxBytes);
            log.AddSink(file.Write);
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot write {FileName}: {ex.Message}");
            return null;
        }
    }

    private void Write(LogEntry entry)
    {
        if (writer is null)
        {
            return;
        }
        string line = EngineLog.Format(entry);
        long size = Utf8NoMark.GetByteCount(line) + 1;
        try
        {
            if (written + size > maxBytes)
            {
                Capped = true;
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"WARN {FileName} reached its cap of {maxBytes} bytes: later messages go to standard error only"));
                Dispose();
                return;
            }
            writer.WriteLine(line);
            written += size;
        }
        catch (IOException)
        {
            // A full disk: the log gives way to the saves.
            Dispose();
        }
    }

    public void Dispose()
    {
        var w = writer;
        writer = null;
        try
        {
            w?.Dispose();
        }
        catch (IOException)
        {
            // The last buffered line could not be written: nothing more to do for a log.
        }
    }
}
