/*
 * Exercises the analytics event file both as text, through FormatLine, and on disk, through a
 * service installed on a headless host whose data folder is a temporary one. Make builds that
 * service, and calling it twice in one test stands for two runs of the game over the same file.
 * Describe turns each stored line back into a short text for comparison, checking the line's shape
 * on the way. The failure tests cover a line cut short and a write or flush that fails.
 */
using System.Text.Json;
using ArmyRunner.Engine.Tests.Storage;

namespace ArmyRunner.Engine.Tests.Platform;

/// <summary>The analytics service's event file: one whole, flushed JSON line per event.</summary>
public sealed class AnalyticsFileTests : IDisposable
{
    /// <summary>
    /// The 250 milliseconds show that fractions of a second are written, and the zero offset gives
    /// the Z at the end.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 12, 0, 0, 250, TimeSpan.Zero);

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and cases
    /// can't see one another's events.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "armyrunner-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The formatting cases never create the folder, and deleting a missing one throws.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A null score leaves the key out, while a score of 0 is written. The last case has a quote
    /// and a line break in the name: both must come out escaped, since a raw line break would split
    /// the event over two lines.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsProgressionStatus.Start, "level_1", null, "{\"time\":\"2026-12-24T12:00:00.250Z\",\"status\":\"start\",\"name\":\"level_1\"}")]
    [InlineData(AnalyticsProgressionStatus.Complete, "level_level_1", 120, "{\"time\":\"2026-12-24T12:00:00.250Z\",\"status\":\"complete\",\"name\":\"level_level_1\",\"score\":120}")]
    [InlineData(AnalyticsProgressionStatus.Fail, "game", 0, "{\"time\":\"2026-12-24T12:00:00.250Z\",\"status\":\"fail\",\"name\":\"game\",\"score\":0}")]
    [InlineData(AnalyticsProgressionStatus.Fail, "a \"quoted\"\nname", -3, "{\"time\":\"2026-12-24T12:00:00.250Z\",\"status\":\"fail\",\"name\":\"a \\u0022quoted\\u0022\\nname\",\"score\":-3}")]
    public void AnEventIsOneLineWithItsKeysInOrder(AnalyticsProgressionStatus status, string name, int? score, string expected)
    {
        string line = NdjsonAnalyticsSdk.FormatLine(Noon, status, name, score);
        Assert.Equal(expected + "\n", line);
        // Parsing the line back proves that the escapes restore the exact name.
        using var doc = JsonDocument.Parse(line);
        Assert.Equal(name, doc.RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void EventsAppendToTheFileInTheDataFolderAcrossRuns()
    {
        var first = Make(out _);
        first.AddProgressionEvent(AnalyticsProgressionStatus.Start, "level_1");
        first.AddProgressionEvent(AnalyticsProgressionStatus.Fail, "level_1", 40);
        // A new host and service over the same folder must add to the file, not start it afresh.
        var second = Make(out _);
        second.AddProgressionEvent(AnalyticsProgressionStatus.Start, "game");

        var lines = File.ReadAllLines(Path.Combine(folder, "analytics", "events.ndjson"));
        Assert.Equal(["start level_1", "fail level_1 40", "start game"], lines.Select(Describe));
    }

    [Fact]
    public void ALineCutShortByACrashIsDroppedBeforeTheNextEvent()
    {
        Directory.CreateDirectory(Path.Combine(folder, "analytics"));
        string path = Path.Combine(folder, "analytics", "events.ndjson");
        // One whole line, then the start of another with no line break, as a write stopped midway
        // would leave it. The whole line must survive and the fragment must go, or the next event
        // would be joined to it.
        File.WriteAllText(path, NdjsonAnalyticsSdk.FormatLine(Noon, AnalyticsProgressionStatus.Start, "level_1", null) + "{\"time\":\"2026-12-24T12:0");
        var sdk = Make(out var host);
        sdk.AddProgressionEvent(AnalyticsProgressionStatus.Start, "game");

        var lines = File.ReadAllLines(path);
        Assert.Equal(["start level_1", "start game"], lines.Select(Describe));
        Assert.True(host.Log.Contains("ended in a cut line", LogLevel.Warning));
    }

    [Theory]
    [InlineData(SaveStep.Write)]
    [InlineData(SaveStep.Flush)]
    public void AFailedWriteLeavesNoPartOfTheLineAndTheEventGoesOutWithTheNextOne(SaveStep step)
    {
        var files = new FaultyFileOperations();
        var sdk = Make(out var host, files);
        sdk.AddProgressionEvent(AnalyticsProgressionStatus.Start, "level_2");
        // Only the second event meets the fault, so the file already holds a good line that must
        // stay as it was.
        files.FailAt = step;
        sdk.AddProgressionEvent(AnalyticsProgressionStatus.Complete, "level_2", 7);
        // The failed event is held in memory and not lost; the file shows no trace of it, even
        // when the failure comes at the flush.
        Assert.Equal(1, sdk.UnwrittenCount);
        Assert.True(host.Log.Contains("Cannot write analytics events", LogLevel.Error));
        string path = Path.Combine(folder, "analytics", "events.ndjson");
        Assert.Equal(["start level_2"], File.ReadAllLines(path).Select(Describe));

        files.FailAt = SaveStep.None;
        // With the fault gone, this event takes the held one out with it, the older first, so the
        // file keeps the order in which the events were raised.
        sdk.AddProgressionEvent(AnalyticsProgressionStatus.Complete, "game", 7);
        Assert.Equal(0, sdk.UnwrittenCount);
        Assert.Equal(["start level_2", "complete level_2 7", "complete game 7"], File.ReadAllLines(path).Select(Describe));
    }

    [Fact]
    public void TheTrackingRequestIsAnsweredAndInitialisingTwiceIsHarmless()
    {
        var sdk = Make(out _);
        var answers = new Answers();
        sdk.RequestTrackingAuthorization(answers);
        // Answers counts all four replies alike, so this asks for exactly one reply, whichever it
        // is.
        Assert.Equal(1, answers.Count);
        sdk.Initialize();
        sdk.Initialize();
        Assert.True(sdk.IsInitialized);
    }

    /// <summary>
    /// Gives "fail level_1 40" for an event with a score and "start game" for one without. It also
    /// fails the test if the line is not valid JSON, its first three keys are out of order or its
    /// time can't be read.
    /// </summary>
    private static string Describe(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        string keys = string.Join(",", root.EnumerateObject().Select(p => p.Name));
        Assert.StartsWith("time,status,name", keys);
        Assert.True(DateTimeOffset.TryParse(root.GetProperty("time").GetString(), out _));
        string text = root.GetProperty("status").GetString() + " " + root.GetProperty("name").GetString();
        return root.TryGetProperty("score", out var score) ? text + " " + score.GetInt32() : text;
    }

    private NdjsonAnalyticsSdk Make(out HeadlessHost host, IFileOperations? files = null)
    {
        host = new HeadlessHost();
        // The folder and any faulty file operations are set before Install, so the service never
        // starts on the real data folder.
        host.Runtime.Storage.SetDataFolderOverride(folder);
        if (files is not null)
        {
            host.Runtime.Storage.Files = files;
        }
        return NdjsonAnalyticsSdk.Install(host.Runtime);
    }

    private sealed class Answers : ITrackingAuthorizationListener
    {
        public int Count { get; private set; }

        public void OnAuthorized() => Count++;

        public void OnDenied() => Count++;

        public void OnNotDetermined() => Count++;

        public void OnRestricted() => Count++;
    }
}
