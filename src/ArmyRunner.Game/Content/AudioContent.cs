/*
 * Creates the mixer, its groups and every clip in the constructor, after which the properties are
 * read-only. Sound effects pair a clip with the Sfx group, as ArmyContent does when it builds its
 * bursts. The menu, match and victory groups are children of Music, while Sfx and Music have no
 * parent and are each tied to an exposed volume parameter.
 */
using ArmyRunner.Engine;

/// <summary>The game's sounds, synthesised at start-up, and the mixer they play through.</summary>
public sealed class AudioContent
{
    /// <summary>
    /// The same constant is passed to ExposeParameter and to AddGroup; the two must agree for the
    /// parameter to govern its group.
    /// </summary>
    public const string SfxVolume = "SFXVolume";
    public const string MusicVolume = "MusicVolume";

    public AudioContent()
    {
        Mixer = new AudioMixer("GameMixer");
        Mixer.ExposeParameter(SfxVolume);
        Mixer.ExposeParameter(MusicVolume);
        Sfx = Mixer.AddGroup("SFX", null, SfxVolume);
        Music = Mixer.AddGroup("Music", null, MusicVolume);
        // Each moment's music has its own group under Music, so each can be levelled on its own.
        MenuMusicGroup = Mixer.AddGroup("MenuMusic", Music);
        MatchMusicGroup = Mixer.AddGroup("MatchMusic", Music);
        VictoryMusicGroup = Mixer.AddGroup("VictoryMusic", Music);
        SpawnPop = AudioSynth.Tone("spawn", Waveform.Sine, 520f, 0.09f, SynthEnvelope.Pluck, 0.35f, 880f);
        Strike = AudioSynth.Tone("strike", Waveform.Noise, 900f, 0.07f, SynthEnvelope.Percussive, 0.25f);
        Death = AudioSynth.Tone("death", Waveform.Square, 300f, 0.16f, SynthEnvelope.Percussive, 0.2f, 120f);
        Coin = AudioSynth.Tone("coin", Waveform.Triangle, 1320f, 0.12f, SynthEnvelope.Pluck, 0.3f, 1760f);
        SynthNote[] fanfare =
        [
            new(72, 0, 0.5f), new(76, 0.5f, 0.5f), new(79, 1f, 0.5f), new(84, 1.5f, 1.5f),
        ];
        Win = AudioSynth.Sequence("win", fanfare, 160f, Waveform.Square, SynthEnvelope.Pluck, 0.3f, 3.5f);
        SynthNote[] loop =
        [
            new(60, 0, 1), new(64, 1, 1), new(67, 2, 1), new(64, 3, 1),
            new(57, 4, 1), new(60, 5, 1), new(64, 6, 1), new(60, 7, 1),
            new(53, 8, 1), new(57, 9, 1), new(60, 10, 1), new(57, 11, 1),
            new(55, 12, 1), new(59, 13, 1), new(62, 14, 1), new(59, 15, 1),
        ];
        // Each note starts where the previous one ends, and the last ends at 15 + 1 = 16, the
        // final argument here. Keep the two in step when changing notes.
        MusicLoop = AudioSynth.Sequence("music", loop, 132f, Waveform.Triangle, SynthEnvelope.Pad, 0.18f, 16f);
        SynthNote[] calm =
        [
            new(60, 0, 2), new(67, 2, 2), new(64, 4, 2), new(67, 6, 2),
            new(57, 8, 2), new(64, 10, 2), new(60, 12, 2), new(62, 14, 2),
        ];
        MenuLoop = AudioSynth.Sequence("menu music", calm, 96f, Waveform.Sine, SynthEnvelope.Pad, 0.16f, 16f);
        SynthNote[] triumph =
        [
            new(72, 0, 1), new(76, 1, 1), new(79, 2, 1), new(84, 3, 1),
            new(79, 4, 1), new(84, 5, 1), new(88, 6, 2),
            new(60, 0, 4), new(67, 4, 4),
        ];
        // The last two notes, 60 and 67, overlap the others as a slower second voice; both voices
        // end at 8, matching the final argument.
        VictoryLoop = AudioSynth.Sequence("victory music", triumph, 140f, Waveform.Square, SynthEnvelope.Pluck, 0.14f, 8f);
    }

    public AudioMixerGroup MenuMusicGroup { get; }

    public AudioMixerGroup MatchMusicGroup { get; }

    public AudioMixerGroup VictoryMusicGroup { get; }

    /// <summary>The calm loop of the menu, between matches.</summary>
    public AudioClip MenuLoop { get; }

    /// <summary>The bright loop after a win.</summary>
    public AudioClip VictoryLoop { get; }

    public AudioMixer Mixer { get; }

    public AudioMixerGroup Sfx { get; }

    public AudioMixerGroup Music { get; }

    public AudioClip SpawnPop { get; }

    /// <summary>
    /// Shared by HitFx and EnemyDeathFx, so changing it alters both.
    /// </summary>
    public AudioClip Strike { get; }

    public AudioClip Death { get; }

    public AudioClip Coin { get; }

    public AudioClip Win { get; }

    public AudioClip MusicLoop { get; }
}
