namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// What <see cref="VoiceMirror"/> asks of a sound device. Sounds are small integer handles; a
/// load or alias that fails returns false and hands back nothing to call.
/// </summary>
internal interface ISoundDevice
{
    /// <summary>Makes the clip's first sound from its samples.</summary>
    bool TryLoad(AudioClip clip, out int sound);

    /// <summary>Another sound sharing the samples of <paramref name="sound"/>, so the clip can sound several times at once.</summary>
    bool TryAlias(int sound, out int alias);

    void Play(int sound);

    void Stop(int sound);

    void Pause(int sound);

    void Resume(int sound);

    void SetVolume(int sound, float volume);

    void SetPitch(int sound, float pitch);

    /// <summary>Frees a sound: aliases before the sound they share samples with.</summary>
    void Unload(int sound, bool isAlias);
}
