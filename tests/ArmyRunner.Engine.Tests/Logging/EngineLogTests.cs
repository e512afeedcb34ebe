/*
 * Runs a headless host and checks its log from two ends: the levels a sink receives and the
 * entries the log keeps. One test lowers or raises the minimum before writing one message per
 * level; the other leaves the default in place.
 */
namespace ArmyRunner.Engine.Tests.Logging;

/// <summary>The log's minimum level: what is kept and what reaches the sinks.</summary>
public class EngineLogTests
{
    [Theory]
    [InlineData(LogLevel.Info, "Info Warning Error")]
    [InlineData(LogLevel.Debug, "Debug Info Warning Error")]
    [InlineData(LogLevel.Warning, "Warning Error")]
    [InlineData(LogLevel.Error, "Error")]
    public void MessagesBelowTheMinimumAreDroppedBeforeTheSinks(LogLevel minimum, string written)
    {
        var host = new HeadlessHost();
        var log = host.Log;
        var sunk = new List<string>();
        log.AddSink(e => sunk.Add(e.Level.ToString()));
        log.MinimumLevel = minimum;
        // One message per level goes in, lowest first, so the expected string also fixes the
        // order: a Warning minimum leaves "Warning Error" in both lists.
        log.Debug("d");
        log.Info("i");
        log.Warning("w");
        log.Error("e");
        Assert.Equal(written, string.Join(' ', sunk));
        Assert.Equal(written, string.Join(' ', log.Entries.Select(e => e.Level.ToString())));
        Assert.Equal(minimum <= LogLevel.Debug, log.IsEnabled(LogLevel.Debug));
    }

    [Fact]
    public void DebugIsOffByDefaultAndFormattedWithItsLevel()
    {
        var host = new HeadlessHost();
        Assert.Equal(LogLevel.Info, host.Log.MinimumLevel);
        Log.Debug("chatter");
        Assert.Empty(host.Log.Entries);
        Assert.False(Log.IsEnabled(LogLevel.Debug));
        // Format is called on a hand-made entry, since the filtered message left none to format;
        // its null and 1 do not show in the text.
        Assert.Equal("DEBUG chatter", EngineLog.Format(new LogEntry(LogLevel.Debug, "chatter", null, 1)));
    }
}
