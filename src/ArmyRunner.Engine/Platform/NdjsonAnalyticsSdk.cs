using System.Globalization;
using System.Text;
using System.Text.Json;

namespace ArmyRunner.Engine;

/// <summary>
/// The analytics service of the desktop and headless hosts: each progression event becomes one
/// JSON line appended to "analytics/events.ndjson" in the data folder, keys in the order time,
/// status, name and (when given) score, written and flushed whole. A line left cut short by an
/// earlier crash is dropped (and logged) before the next one is written, so every line parses;
/// a failed write keeps its lines and tries them again with the next event. Lives with its engine.
/// </summary>
public sealed class NdjsonAnalyticsSdk : IAnalyticsSdk
{
    public const string FileName = "analytics/events.ndjson";

    private readonly Storage storage;
    private readonly EngineLog log;
    private readonly TimeProvider clock;
    private readonly List<string> unwritten = new();
    private bool checkedTail;

    public NdjsonAnalyticsSdk(Storage storage, EngineLog log, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(log);
        this.storage = storage;
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
    }

    public bool IsInitialized { get; private set; }

    public string BuildVersion { get; private set; } = "";

    public bool TrackingAuthorizationRequested { get; private set; }

    /// <summary>Lines not yet on disk (a write failed).</summary>
    public int UnwrittenCount => unwritten.Count;

    public string FilePath => storage.GetFullPath(FileName);

    /// <summary>Adds the service to an engine as its <see cref="IAnalyticsSdk"/>.</summary>
    public static NdjsonAnalyticsSdk Install(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var sdk = new NdjsonAnalyticsSdk(runtime.Storage, runtime.Log);
        runtime.SetSingleton<IAnalyticsSdk>(sdk);
        return sdk;
    }

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }
        IsInitialized = true;
        log.Info("Analytics initialized, events go to " + FilePath, this);
    }

    public void SetBuildVersion(string version)
    {
        BuildVersion = version ?? "";
        log.Info("Analytics build version " + BuildVersion, this);
    }

    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression)
        => Append(FormatLine(clock.GetUtcNow(), status, progression, null));

    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression, int score)
        => Append(FormatLine(clock.GetUtcNow(), status, progression, score));

    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        TrackingAuthorizationRequested = true;
        // No operating-system prompt on the desktop: the answer is "not determined".
        listener.OnNotDetermined();
    }

    /// <summary>One event as a JSON line (with its line feed).</summary>
    public static string FormatLine(DateTimeOffset time, AnalyticsProgressionStatus status, string progression, int? score)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("status", StatusName(status));
            json.WriteString("name", progression ?? "");
            if (score is { } s)
            {
                json.WriteNumber("score", s);
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    public static string StatusName(AnalyticsProgressionStatus status) => status switch
    {
        AnalyticsProgressionStatus.Start => "start",
        AnalyticsProgressionStatus.Complete => "complete",
        _ => "fail",
    };

    public override string ToString() => "Analytics";

    private void Append(string line)
    {
        unwritten.Add(line);
        string path = FilePath;
        try
        {
            var files = storage.Files;
            files.CreateDirectory(Path.GetDirectoryName(path)!);
            using var stream = files.OpenForAppending(path);
            if (!checkedTail)
            {
                DropTornTail(stream, path);
                checkedTail = true;
            }
            long before = stream.Length;
            try
            {
                var bytes = Encoding.UTF8.GetBytes(string.Concat(unwritten));
                stream.Write(bytes, 0, bytes.Length);
                files.Flush(stream);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Take back what part of the lines got through, so the retry writes them once.
                checkedTail = false;
                stream.SetLength(before);
                throw;
            }
            unwritten.Clear();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot write analytics events to {path}: {ex.Message}; {unwritten.Count} kept for the next try", this);
        }
    }

    /// <summary>Cuts a last line that has no line feed (a crash during an earlier write) back to the previous one.</summary>
    private void DropTornTail(Stream stream, string path)
    {
        long length = stream.Length;
        if (length == 0)
        {
            return;
        }
        long window = Math.Min(length, 64 * 1024);
        var tail = new byte[window];
        stream.Seek(length - window, SeekOrigin.Begin);
        stream.ReadExactly(tail, 0, tail.Length);
        if (tail[^1] == (byte)'\n')
        {
            stream.Seek(0, SeekOrigin.End);
            return;
        }
        int lastFeed = Array.LastIndexOf(tail, (byte)'\n');
        long keep = lastFeed >= 0 ? length - window + lastFeed + 1 : (window == length ? 0 : length);
        string fragment = Encoding.UTF8.GetString(tail, lastFeed + 1, tail.Length - lastFeed - 1);
        stream.SetLength(keep);
        stream.Seek(0, SeekOrigin.End);
        log.Warning($"{path} ended in a cut line (dropped: {fragment})", this);
    }
}
