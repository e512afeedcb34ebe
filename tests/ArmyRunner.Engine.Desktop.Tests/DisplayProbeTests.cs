namespace ArmyRunner.Engine.Desktop.Tests;

/// <summary>
/// The display check before a window opens: a display that cannot be reached is named in the
/// reason, and a failed check holds no connection open for the window to inherit.
/// </summary>
public sealed class DisplayProbeTests : IDisposable
{
    private readonly string? savedDisplay = Environment.GetEnvironmentVariable("DISPLAY");

    public DisplayProbeTests() => DisplayProbe.ReleaseHeldConnection();

    public void Dispose()
    {
        DisplayProbe.ReleaseHeldConnection();
        Environment.SetEnvironmentVariable("DISPLAY", savedDisplay);
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":31999", "cannot open X display ':31999'")]
    [InlineData("unix:31998.0", "cannot open X display 'unix:31998.0'")]
    public void AnUnreachableDisplayIsRefusedAndNothingIsHeld(string? display, string reason)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // Elsewhere the window library finds the display itself.
            Assert.True(DisplayProbe.CanOpenWindow(out _));
            return;
        }
        if (display is { Length: > 0 } && !System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _))
        {
            reason = "libX11.so.6 is not installed";
        }

        bool can = DisplayProbe.CanOpenWindow(out string why);

        Assert.False(can);
        Assert.Contains(reason, why, StringComparison.Ordinal);
        Assert.False(DisplayProbe.HoldsConnection);
        // Letting go of a connection that is not held is harmless, twice over.
        DisplayProbe.ReleaseHeldConnection();
        DisplayProbe.ReleaseHeldConnection();
        Assert.False(DisplayProbe.HoldsConnection);
    }
}
