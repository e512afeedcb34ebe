using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// The window's sound: opens raylib's audio device and plays the engine's voices on it each
/// frame (see <see cref="VoiceMirror"/>). Without a device the game runs silent, said once in
/// the log, and no sound function of raylib is called.
/// </summary>
internal sealed class DesktopAudio : IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly bool quietNativeLog;
    private VoiceMirror? mirror;
    private bool opened;

    public DesktopAudio(EngineRuntime runtime, bool quietNativeLog)
    {
        this.runtime = runtime;
        this.quietNativeLog = quietNativeLog;
    }

    /// <summary>Opens the sound device (after the window is up).</summary>
    public void Open()
    {
        if (opened)
        {
            return;
        }
        opened = true;
        if (quietNativeLog)
        {
            AlsaErrorSilencer.Install(runtime.Log);
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            runtime.Log.Warning("Audio: no sound device, running silent");
            return;
        }
        runtime.Log.Info("Audio: sound device ready");
        mirror = new VoiceMirror(new RaylibSoundDevice(), runtime.Log);
    }

    /// <summary>Plays what the engine's voices are doing now (after the frame's tick).</summary>
    public void Sync()
    {
        if (mirror is null)
        {
            return;
        }
        var audio = runtime.GetSystem<AudioSystem>();
        mirror.Sync(audio is null ? ReadOnlySpan<AudioVoice>.Empty : audio.Voices);
    }

    /// <summary>Frees every sound, then closes the device (before the window closes).</summary>
    public void Dispose()
    {
        if (!opened)
        {
            return;
        }
        opened = false;
        if (mirror is not null)
        {
            mirror.UnloadAll();
            mirror = null;
            Raylib.CloseAudioDevice();
        }
    }
}
