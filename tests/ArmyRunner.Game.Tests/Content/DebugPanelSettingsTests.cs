/*
 * Exercises the loading of the developer panel's settings and the comparison of an entered
 * password with the expected one. DebugPanelSettings.Load gets the JSON text and a lookup function
 * that stands for the environment, so no test depends on the machine's own variables. Tests that
 * look at the log create a HeadlessHost before they call Load: the host is not passed in, and its
 * log still receives what Load reports.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit.UI;

namespace ArmyRunner.Game.Tests.Content;

/// <summary>Where the developer panel's password comes from, and that it never reaches the log.</summary>
public sealed class DebugPanelSettingsTests
{
    /// <summary>
    /// The tap count and delay differ from the shipped 4 and 0.25, so a test can tell that this
    /// text was read. Inside this class the name File means this string.
    /// </summary>
    private const string File = "{ \"password\": \"quib\", \"tryOpenTapCount\": 5, \"maxTryOpenDt\": 0.3, \"holdDuration\": 1.5 }";

    [Theory]
    [InlineData(File, null, "quib")]
    [InlineData(File, "", "quib")]
    [InlineData(File, "s3cret-from-env", "s3cret-from-env")]
    [InlineData(null, "s3cret-from-env", "s3cret-from-env")]
    public void TheEnvironmentReplacesTheFilesPassword(string? json, string? environment, string expected)
    {
        var host = new HeadlessHost();
        // The lookup answers for one variable name only. An empty value counts as not set, so the
        // second row keeps "quib", while a set value is enough even without any file.
        var def = DebugPanelSettings.Load(json, name => name == DebugPanelSettings.PasswordVariable ? environment : null);
        Assert.Equal(expected, def.password);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void TheShippedFileHoldsTheUsualSettings()
    {
        var host = new HeadlessHost();
        var def = DebugPanelSettings.Load(GameAssets.ReadText(DebugPanelSettings.FileName), _ => null);
        Assert.Equal("quib", def.password);
        Assert.Equal(4, def.tryOpenTapCount);
        Assert.Equal(0.25f, def.maxTryOpenDt);
        Assert.False(def.lockInEditor);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void TheOtherSettingsAreRead()
    {
        var def = DebugPanelSettings.Load(File, _ => null);
        Assert.Equal(5, def.tryOpenTapCount);
        Assert.Equal(0.3f, def.maxTryOpenDt);
        Assert.Equal(1.5f, def.holdDuration);
    }

    // Bad files are reported by member name only: the password (here "hunter2") never shows.
    [Theory]
    [InlineData("{ \"password\": \"hunter2\", ", "is not valid JSON")]
    [InlineData("{ \"password\": \"hunter2\" \"x\": 1 }", "is not valid JSON")]
    [InlineData("{ \"password\": [\"hunter2\"] }", "\"password\" is unknown or has a value of the wrong kind")]
    [InlineData("{ \"passwrd\": \"hunter2\" }", "\"passwrd\" is unknown")]
    [InlineData("{ \"password\": \"\" }", "has no password")]
    [InlineData("{ \"password\": \"hunter2\", \"tryOpenTapCount\": 0 }", "\"tryOpenTapCount\" is unknown or has a value of the wrong kind")]
    [InlineData("{ \"password\": \"hunter2\", \"maxTryOpenDt\": -1 }", "\"maxTryOpenDt\" is unknown or has a value of the wrong kind")]
    public void BadSettingsAreLoggedWithoutTheirValues(string json, string message)
    {
        var host = new HeadlessHost();
        var def = DebugPanelSettings.Load(json, _ => null);
        // The message must be logged as an error, and then no entry of any level may hold the
        // password.
        Assert.True(host.Log.Contains(message, LogLevel.Error));
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("hunter2", StringComparison.Ordinal));
        // A refused tap count of 0 must not come through: the result stays usable with at least
        // one tap.
        Assert.True(def.tryOpenTapCount >= 1);
    }

    /// <summary>
    /// Case and length both count, null matches nothing, and two empty strings are equal.
    /// </summary>
    [Theory]
    [InlineData("quib", "quib", true)]
    [InlineData("quib", "quiB", false)]
    [InlineData("", "quib", false)]
    [InlineData(null, "quib", false)]
    [InlineData("quibquib", "quib", false)]
    [InlineData("héllo", "héllo", true)]
    [InlineData("", "", true)]
    public void PasswordsMatchOnlyExactly(string? entered, string expected, bool matches) =>
        Assert.Equal(matches, UIDebugToggle.PasswordMatches(entered, expected));
}
