namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Makes the engine's voices audible on a sound device. Each frame it is given the playing
/// voices: a voice id it has not seen starts a sound of its clip, a known one gets its gain and
/// pitch, pauses and resumes with it, and starts again when it wraps round while it loops; an
/// id that is gone stops its sound. Each clip's samples are loaded once; further voices of the same
/// clip at the same time play through aliases of that sound, up to <see cref="MaxSoundsPerClip"/>
/// (the rest stay silent). Sounds are kept for reuse until <see cref="UnloadAll"/>.
/// </summary>
internal sealed class VoiceMirror
{
    /// <summary>Most sounds of one clip playing at once (a crowd's strikes need not all be heard).</summary>
    public const int MaxSoundsPerClip = 16;

    private const int NoSound = -1;

    private readonly ISoundDevice device;
    private readonly EngineLog? log;
    private readonly Dictionary<AudioClip, ClipSounds> clips = new(16, ReferenceEqualityComparer.Instance);
    private Binding[] bindings = new Binding[64];
    private int count;
    private int pass;

    public VoiceMirror(ISoundDevice device, EngineLog? log)
    {
        this.device = device ?? throw new ArgumentNullException(nameof(device));
        this.log = log;
    }

    /// <summary>Voices being mirrored (those that got no sound included).</summary>
    public int VoiceCount => count;

    /// <summary>Sounds loaded (clips and their aliases), in use or kept for reuse.</summary>
    public int SoundCount { get; private set; }

    /// <summary>Brings the device in line with <paramref name="voices"/>.</summary>
    public void Sync(ReadOnlySpan<AudioVoice> voices)
    {
        pass++;
        for (int v = 0; v < voices.Length; v++)
        {
            ref readonly var voice = ref voices[v];
            int b = IndexOf(voice.Id);
            if (b < 0)
            {
                Start(in voice);
            }
            else
            {
                Update(ref bindings[b], in voice);
            }
        }
        for (int b = count - 1; b >= 0; b--)
        {
            if (bindings[b].Pass != pass)
            {
                Release(b);
            }
        }
    }

    /// <summary>Stops every sound and frees them all (before the device closes).</summary>
    public void UnloadAll()
    {
        for (int b = count - 1; b >= 0; b--)
        {
            Release(b);
        }
        foreach (var sounds in clips.Values)
        {
            // Aliases go before the sound whose samples they share.
            for (int i = sounds.All.Count - 1; i >= 0; i--)
            {
                device.Unload(sounds.All[i], isAlias: i > 0);
            }
        }
        clips.Clear();
        SoundCount = 0;
    }

    // A voice that is paused, or held by a pitch of 0, does not advance.
    private static bool Held(in AudioVoice voice) => voice.Paused || voice.Pitch <= 0f;

    private void Start(in AudioVoice voice)
    {
        if (count == bindings.Length)
        {
            Array.Resize(ref bindings, bindings.Length * 2);
        }
        ref var b = ref bindings[count++];
        b = new Binding { VoiceId = voice.Id, Pass = pass, Sound = NoSound, Volume = -1f, Pitch = -1f };
        if (voice.Clip is null || !TryAcquire(voice.Clip, out b.Clip, out b.Sound))
        {
            return;
        }
        Update(ref b, in voice);
    }

    private void Update(ref Binding b, in AudioVoice voice)
    {
        b.Pass = pass;
        int sound = b.Sound;
        if (sound == NoSound)
        {
            return;
        }
        float volume = Math.Clamp(voice.Gain, 0f, 1f);
        if (volume != b.Volume)
        {
            device.SetVolume(sound, volume);
            b.Volume = volume;
        }
        if (voice.Pitch > 0f && voice.Pitch != b.Pitch)
        {
            device.SetPitch(sound, voice.Pitch);
            b.Pitch = voice.Pitch;
        }
        if (Held(in voice))
        {
            if (b.Started && !b.DevicePaused)
            {
                device.Pause(sound);
                b.DevicePaused = true;
            }
            return;
        }
        if (!b.Started)
        {
            device.Play(sound);
            b.Started = true;
        }
        else if (b.DevicePaused)
        {
            device.Resume(sound);
            b.DevicePaused = false;
        }
        else if (voice.Loop && voice.Position < b.Position)
        {
            // The engine's voice wrapped round: its sound starts again with it. Following the
            // engine's time (not the device's end of sound) keeps the two in step, also on a
            // device that plays faster or slower than the frames advance.
            device.Play(sound);
        }
        b.Position = voice.Position;
    }

    private bool TryAcquire(AudioClip clip, out ClipSounds? sounds, out int sound)
    {
        if (!clips.TryGetValue(clip, out sounds))
        {
            sounds = new ClipSounds();
            clips.Add(clip, sounds);
        }
        sound = NoSound;
        if (sounds.Free.Count > 0)
        {
            sound = sounds.Free[^1];
            sounds.Free.RemoveAt(sounds.Free.Count - 1);
            return true;
        }
        if (sounds.Failed || sounds.All.Count >= MaxSoundsPerClip)
        {
            return false;
        }
        bool made = sounds.All.Count == 0 ? device.TryLoad(clip, out sound) : device.TryAlias(sounds.All[0], out sound);
        if (!made)
        {
            sounds.Failed = true;
            log?.Warning($"Audio: the clip {clip} could not be loaded as a sound; it stays silent");
            sound = NoSound;
            return false;
        }
        sounds.All.Add(sound);
        SoundCount++;
        return true;
    }

    private void Release(int index)
    {
        ref var b = ref bindings[index];
        if (b.Sound != NoSound && b.Clip is not null)
        {
            device.Stop(b.Sound);
            b.Clip.Free.Add(b.Sound);
        }
        bindings[index] = bindings[--count];
        bindings[count] = default;
    }

    private int IndexOf(int voiceId)
    {
        for (int i = 0; i < count; i++)
        {
            if (bindings[i].VoiceId == voiceId)
            {
                return i;
            }
        }
        return -1;
    }

    private struct Binding
    {
        public int VoiceId;
        public int Pass;
        public ClipSounds? Clip;
        public int Sound;
        public float Volume;
        public float Pitch;
        public double Position;
        public bool Started;
        public bool DevicePaused;
    }

    private sealed class ClipSounds
    {
        /// <summary>The clip's sound first, then its aliases.</summary>
        public readonly List<int> All = new(4);
        public readonly List<int> Free = new(4);
        public bool Failed;
    }
}
