using System.Runtime.InteropServices;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Tells whether a window can be opened before raylib tries: its Linux build goes on into GL
/// set-up after failing to reach the display and crashes the process, so the X display is
/// opened (and closed) here first.
/// </summary>
public static class DisplayProbe
{
    private delegate IntPtr XOpenDisplayFn(IntPtr name);

    private delegate int XCloseDisplayFn(IntPtr display);

    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display (DISPLAY is not set)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "no display (libX11.so.6 is not installed)";
            return false;
        }
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplayFn>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplayFn>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
            var connection = open(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                reason = $"no display (cannot open X display '{display}')";
                return false;
            }
            close(connection);
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            reason = "no display (libX11.so.6 lacks XOpenDisplay)";
            return false;
        }
    }
}
