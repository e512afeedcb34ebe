using System.Runtime.InteropServices;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// On Linux, stops the ALSA library from printing its own lines to standard error while the
/// sound device is probed (some 35 of them on a machine without a sound card, before raylib's
/// one warning that says the same). Installed once, before the audio device opens; a machine
/// without ALSA is left as it is.
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    private static bool installed;

    public static void Install(EngineLog log)
    {
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }
        installed = true;
        try
        {
            int result = snd_lib_error_set_handler(&Ignore);
            if (result != 0)
            {
                log.Debug($"Audio: ALSA kept its own error handler ({result})");
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Debug("Audio: no ALSA library to quieten: " + ex.Message);
        }
    }

    // ALSA's handler is variadic (file, line, function, error, format, ...); the fixed arguments
    // are read, the rest never is, which both Linux calling conventions allow.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
