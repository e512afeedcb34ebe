namespace ArmyRunner.Engine;

/// <summary>
/// Plays a clip (its main voice) and any number of one-shots, routed to a mixer group. A source
/// plays only while live (enabled on an active object); disabling it stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    /// <summary>Mixer group the sound goes through (none: straight to the output).</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    /// <summary>Linear gain, 0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback rate (2 plays twice as fast and an octave up); 0 holds the sound.</summary>
    public float pitch = 1f;

    /// <summary>The main voice starts again at the end of the clip (one-shots never loop).</summary>
    public bool loop;

    /// <summary>Plays on, silently.</summary>
    public bool mute;

    /// <summary>Plays the clip when the source becomes live.</summary>
    public bool playOnAwake = true;

    /// <summary>0 = 2D, 1 = fully positional (the game's sounds are 2D).</summary>
    public float spatialBlend;

    internal int mainVoice;
    internal int oneShotCount;
    private bool paused;
    private AudioSystem? system;

    /// <summary>True while the clip or a one-shot plays, and the source is not paused.</summary>
    public bool IsPlaying => !paused && (mainVoice != 0 || oneShotCount > 0);

    public bool IsPaused => paused;

    /// <summary>Seconds into the clip of the main voice (0 when it does not play).</summary>
    public float Time
    {
        get => mainVoice != 0 && system is not null ? (float)system.GetPosition(mainVoice) : 0f;
        set
        {
            if (mainVoice != 0)
            {
                system?.SetPosition(mainVoice, value);
            }
        }
    }

    /// <summary>Plays the clip from its start (restarting it if it plays).</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play)))
        {
            return;
        }
        var audio = System;
        if (mainVoice != 0)
        {
            audio.StopVoice(mainVoice);
        }
        paused = false;
        audio.SetPaused(this, false);
        if (clip is null)
        {
            return;
        }
        mainVoice = audio.Start(this, clip, oneShot: false, volumeScale: 1f);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null)
        {
            Runtime.Log.Warning($"PlayOneShot on '{Name}' was called without a clip.", this);
            return;
        }
        if (!CanPlay(nameof(PlayOneShot)))
        {
            return;
        }
        System.Start(this, oneShotClip, oneShot: true, volumeScale);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        paused = false;
        system?.StopAll(this);
        mainVoice = 0;
        oneShotCount = 0;
    }

    /// <summary>Holds every sound of this source where it is, until <see cref="UnPause"/> or <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (mainVoice == 0 && oneShotCount == 0)
        {
            return;
        }
        paused = true;
        system?.SetPaused(this, true);
    }

    public void UnPause()
    {
        paused = false;
        system?.SetPaused(this, false);
    }

    protected internal override void OnEnable()
    {
        system = AudioSystem.Of(Runtime);
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    private AudioSystem System => system ??= AudioSystem.Of(Runtime);

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }
        Runtime.Log.Warning($"{what} on '{Name}': the audio source is not enabled on an active object.", this);
        return false;
    }
}
