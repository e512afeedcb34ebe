using System.ComponentModel;
using System.Diagnostics;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Opens web and store addresses with the desktop's own opener: xdg-open on Linux and the BSDs,
/// open on macOS, the shell's URL handler on Windows. The address is checked first and always
/// passed as a single argument, never through a command line a shell would parse.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly EngineLog log;

    public DesktopUrlOpener(EngineLog log)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The program and arguments that open <paramref name="url"/> on this desktop.</summary>
    public static ProcessStartInfo StartInfoFor(string url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32.exe");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            info = new ProcessStartInfo("open");
        }
        else
        {
            info = new ProcessStartInfo("xdg-open");
        }
        info.ArgumentList.Add(url);
        info.UseShellExecute = false;
        info.RedirectStandardOutput = false;
        info.RedirectStandardError = false;
        info.CreateNoWindow = true;
        return info;
    }

    public bool Open(string url)
    {
        if (!UrlCheck.IsWebAddress(url, out string reason))
        {
            log.Error("Refused to open \"" + url + "\": " + reason, this);
            return false;
        }
        var info = StartInfoFor(url);
        try
        {
            using var process = Process.Start(info);
            if (process is null)
            {
                log.Error("Could not open " + url + ": " + info.FileName + " did not start", this);
                return false;
            }
            log.Info("Opened " + url + " with " + info.FileName, this);
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Error("Could not open " + url + " with " + info.FileName + ": " + ex.Message, this);
            return false;
        }
    }

    public override string ToString() => "DesktopUrlOpener";
}
