using System.Runtime.InteropServices;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Tells whether a window can be opened before raylib tries: its Linux build goes on into GL
/// set-up after failing to reach the display and crashes the process, so the X display is
/// opened here first. The connection that answered is held open until
/// <see cref="ReleaseHeldConnection"/> (the desktop host calls it when it is disposed): an X server such as Xvfb resets itself when its last
/// client leaves and refuses connections while it does, so closing the probe's connection just
/// before raylib connects would send raylib into that window on a busy machine, and crash it.
/// Used from the main thread only.
/// </summary>
public static class DisplayProbe
{
    private static IntPtr heldConnection;
    private static XCloseDisplayFn? closeHeld;

    private delegate IntPtr XOpenDisplayFn(IntPtr name);

    private delegate int XCloseDisplayFn(IntPtr display);

    /// <summary>
    /// True when a window can be opened; otherwise <paramref name="reason"/> says why not. A
    /// display that answered stays connected until <see cref="ReleaseHeldConnection"/>, and later
    /// calls answer from that connection.
    /// </summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }
        if (heldConnection != IntPtr.Zero)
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
            heldConnection = connection;
            closeHeld = close;
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            reason = "no display (libX11.so.6 lacks XOpenDisplay)";
            return false;
        }
    }

    /// <summary>Whether a probe's connection to the display is being held open.</summary>
    public static bool HoldsConnection => heldConnection != IntPtr.Zero;

    /// <summary>Closes the connection the probe holds, if any (once the window has its own); safe to call more than once.</summary>
    public static void ReleaseHeldConnection()
    {
        if (heldConnection == IntPtr.Zero || closeHeld is null)
        {
            return;
        }
        closeHeld(heldConnection);
        heldConnection = IntPtr.Zero;
        closeHeld = null;
    }
}
