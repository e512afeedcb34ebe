namespace ArmyRunner.Engine;

/// <summary>
/// One sound being played: a source's clip (its main voice) or one of its one-shots. A backend
/// that makes the sound audible mirrors these each frame, keyed by <see cref="Id"/>.
/// </summary>
public struct AudioVoice
{
    /// <summary>Unique for the run; a new play is a new id.</summary>
    public int Id;

    public AudioSource Source;

    public AudioClip Clip;

    /// <summary>Seconds into the clip.</summary>
    public double Position;

    /// <summary>Linear gain: source volume, one-shot scale, mixer group chain, listener and master.</summary>
    public float Gain;

    public float Pitch;

    public bool Loop;

    public bool IsOneShot;

    public bool Paused;

    internal float VolumeScale;
    internal int StartFrame;
}
