using System.Runtime.InteropServices;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Tells whether a window can be opened before raylib tries: its Linux build goes on into GL
/// set-up after failing to reach the display and crashes the process, so the X display is
/// opened here first. The probe's connection stays open for the life of the process: an X server
/// started for one program (Xvfb without <c>-noreset</c>) resets when its last client leaves, and
/// a window opened during that reset fails to reach the display (and raylib then crashes).
/// </summary>
public static class DisplayProbe
{
    private static IntPtr held;

    private delegate IntPtr XOpenDisplayFn(IntPtr name);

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
            if (held != IntPtr.Zero)
            {
                return true;
            }
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplayFn>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
            var connection = open(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                reason = $"no display (cannot open X display '{display}')";
                return false;
            }
            // Kept, not closed: closing the only client would let a private server reset under the window.
            held = connection;
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            reason = "no display (libX11.so.6 lacks XOpenDisplay)";
            return false;
        }
    }
}
