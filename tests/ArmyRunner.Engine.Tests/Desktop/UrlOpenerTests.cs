/*
 * Checks which addresses an opener accepts and how the desktop one hands them to the system. The
 * first test tries the rule through RecordingUrlOpener, which lists what it opened; the other two
 * look at DesktopUrlOpener, one at its start info without launching anything and one at a refusal.
 */
using ArmyRunner.Engine.Desktop;

namespace ArmyRunner.Engine.Tests.Desktop;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.zorv.armyrunner", true)]
    [InlineData("http://example.org/rate", true)]
    [InlineData("market://details?id=com.zorv.armyrunner", true)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--evil", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void OnlyWebAndStoreAddressesAreOpened(string url, bool allowed)
    {
        // The opener is not given a log, yet its refusals are read from this host's log, so the
        // host is made first.
        var host = new HeadlessHost();
        var opener = new RecordingUrlOpener();
        Assert.Equal(allowed, opener.Open(url));
        // A refused address must not reach the list of opened ones.
        Assert.Equal(allowed ? [url] : [], opener.Opened);
        Assert.Equal(!allowed, host.Log.Contains("Refused to open", LogLevel.Error));
    }

    [Fact]
    public void TheDesktopOpenerPassesTheAddressAsOneArgumentWithoutAShell()
    {
        // The & and $( ) would mean something to a shell; here they must arrive as plain text.
        const string url = "https://example.org/rate?x=1&y=$(rm -rf ~)";
        var info = DesktopUrlOpener.StartInfoFor(url);
        Assert.False(info.UseShellExecute);
        Assert.Equal(url, info.ArgumentList[^1]);
        // Process.Start does not accept Arguments together with ArgumentList, so this one stays
        // empty.
        Assert.Equal("", info.Arguments);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", info.FileName);
            Assert.Single(info.ArgumentList);
        }
    }

    [Fact]
    public void TheDesktopOpenerRefusesBadAddressesBeforeStartingAnything()
    {
        var host = new HeadlessHost();
        var opener = new DesktopUrlOpener(host.Log);
        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.True(host.Log.Contains("Refused to open \"file:///etc/passwd\"", LogLevel.Error));
    }
}
