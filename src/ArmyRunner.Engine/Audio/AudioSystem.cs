namespace ArmyRunner.Engine;

/// <summary>
/// The voices of one engine. Playback advances with unscaled time times the pitch, so a sound
/// ends when its clip does (a looping main voice wraps instead). The voices, with their gains
/// and positions, are what a platform backend plays; without one, the game runs silent with
/// the same timing.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private const double EndTolerance = 1e-6;

    private AudioVoice[] voices = new AudioVoice[64];
    private int count;
    private int nextId;
    private int liveListeners;

    internal AudioSystem()
    {
    }

    /// <summary>The audio system of <paramref name="runtime"/> (every engine has one from the start).</summary>
    public static AudioSystem Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.AudioSystem;
    }

    /// <summary>The voices playing or paused, in no particular order.</summary>
    public ReadOnlySpan<AudioVoice> Voices => new(voices, 0, count);

    public int VoiceCount => count;

    /// <summary>Linear gain over everything (1 by default).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>True when an enabled <see cref="AudioListener"/> is in the scene; without one nothing is heard.</summary>
    public bool HasListener => liveListeners > 0;

    public override void LateFrame()
    {
        var clock = Runtime.Clock;
        float dt = clock.UnscaledDeltaTime;
        int frame = clock.FrameCount;
        int i = 0;
        while (i < count)
        {
            ref var v = ref voices[i];
            var source = v.Source;
            if (source is null || source.IsDestroyed)
            {
                RemoveAt(i);
                continue;
            }
            v.Pitch = MathF.Max(0f, source.pitch);
            v.Loop = !v.IsOneShot && source.loop;
            v.Gain = GainOf(source, v.VolumeScale);
            // A voice started during this frame begins sounding now: it first advances next frame.
            if (!v.Paused && v.StartFrame != frame)
            {
                v.Position += dt * (double)v.Pitch;
                double length = v.Clip.Length;
                if (v.Position >= length - EndTolerance)
                {
                    if (v.Loop && length > 0)
                    {
                        v.Position %= length;
                    }
                    else
                    {
                        RemoveAt(i);
                        continue;
                    }
                }
            }
            i++;
        }
    }

    public override void Shutdown()
    {
        while (count > 0)
        {
            RemoveAt(count - 1);
        }
    }

    /// <summary>The linear gain a sound of <paramref name="source"/> plays at now.</summary>
    public float GainOf(AudioSource source, float volumeScale = 1f)
    {
        if (source.mute || liveListeners == 0)
        {
            return 0f;
        }
        float gain = MathF.Max(0f, source.volume) * MathF.Max(0f, volumeScale) * MathF.Max(0f, MasterVolume);
        var group = source.outputAudioMixerGroup;
        return group is null ? gain : gain * group.EffectiveGain;
    }

    internal int Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (count == voices.Length)
        {
            Array.Resize(ref voices, voices.Length * 2);
        }
        int id = ++nextId;
        voices[count++] = new AudioVoice
        {
            Id = id,
            Source = source,
            Clip = clip,
            Position = 0,
            Pitch = MathF.Max(0f, source.pitch),
            Loop = !oneShot && source.loop,
            IsOneShot = oneShot,
            VolumeScale = volumeScale,
            Gain = GainOf(source, volumeScale),
            StartFrame = Runtime.Clock.FrameCount,
        };
        if (oneShot)
        {
            source.oneShotCount++;
        }
        return id;
    }

    internal void StopAll(AudioSource source)
    {
        int i = 0;
        while (i < count)
        {
            if (ReferenceEquals(voices[i].Source, source))
            {
                RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    internal void StopVoice(int id)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            RemoveAt(i);
        }
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(voices[i].Source, source))
            {
                voices[i].Paused = paused;
            }
        }
    }

    internal double GetPosition(int id)
    {
        int i = IndexOf(id);
        return i >= 0 ? voices[i].Position : 0;
    }

    internal void SetPosition(int id, double seconds)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            double length = voices[i].Clip.Length;
            voices[i].Position = Math.Clamp(seconds, 0, Math.Max(0, length - (2 * EndTolerance)));
        }
    }

    internal bool AnyPlaying(AudioSource source)
    {
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(voices[i].Source, source) && !voices[i].Paused)
            {
                return true;
            }
        }
        return false;
    }

    internal void ListenerEnabled(bool enabled) => liveListeners += enabled ? 1 : -1;

    private int IndexOf(int id)
    {
        if (id == 0)
        {
            return -1;
        }
        for (int i = 0; i < count; i++)
        {
            if (voices[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    private void RemoveAt(int i)
    {
        var v = voices[i];
        if (v.Source is { } source)
        {
            if (v.IsOneShot)
            {
                source.oneShotCount--;
            }
            else if (source.mainVoice == v.Id)
            {
                source.mainVoice = 0;
            }
        }
        voices[i] = voices[--count];
        voices[count] = default;
    }
}
