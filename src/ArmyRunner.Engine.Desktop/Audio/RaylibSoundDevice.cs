using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// raylib's audio device behind <see cref="ISoundDevice"/>. Only valid sounds get a handle, so
/// nothing here is ever called on an invalid sound (raylib crashes aliasing one).
/// </summary>
internal sealed unsafe class RaylibSoundDevice : ISoundDevice
{
    private readonly List<Sound> sounds = new(32);

    public bool TryLoad(AudioClip clip, out int sound)
    {
        sound = -1;
        var samples = clip.Samples;
        if (samples.IsEmpty)
        {
            return false;
        }
        Sound loaded;
        fixed (float* data = samples)
        {
            // 32-bit samples are read as floats; raylib copies them into the sound.
            var wave = new Wave
            {
                // raylib counts frames here (samples per channel), whatever the field is called.
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            loaded = Raylib.LoadSoundFromWave(wave);
        }
        return Keep(loaded, out sound);
    }

    public bool TryAlias(int sound, out int alias)
    {
        alias = -1;
        var source = sounds[sound];
        return Raylib.IsSoundValid(source) && Keep(Raylib.LoadSoundAlias(source), out alias);
    }

    public void Play(int sound) => Raylib.PlaySound(sounds[sound]);

    public void Stop(int sound) => Raylib.StopSound(sounds[sound]);

    public void Pause(int sound) => Raylib.PauseSound(sounds[sound]);

    public void Resume(int sound) => Raylib.ResumeSound(sounds[sound]);

    public void SetVolume(int sound, float volume) => Raylib.SetSoundVolume(sounds[sound], volume);

    public void SetPitch(int sound, float pitch) => Raylib.SetSoundPitch(sounds[sound], pitch);

    public void Unload(int sound, bool isAlias)
    {
        var s = sounds[sound];
        if (isAlias)
        {
            Raylib.UnloadSoundAlias(s);
        }
        else
        {
            Raylib.UnloadSound(s);
        }
        sounds[sound] = default;
    }

    private bool Keep(Sound sound, out int handle)
    {
        if (!Raylib.IsSoundValid(sound))
        {
            handle = -1;
            return false;
        }
        handle = sounds.Count;
        sounds.Add(sound);
        return true;
    }
}
