/*
 * Checks playback over time: when sources stop, how loud their voices are and when voices go away.
 * Source puts a speaker object into the host's scene, host.Step advances frames of 1/60 s, and the
 * tests then read the source or the voices of the AudioSystem. The constructor adds a listener,
 * without which gains would be 0. Mixer groups and decibels are tested here too, as they decide a
 * voice's gain.
 */
namespace ArmyRunner.Engine.Tests.Audio;

public class AudioTests
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// 500 frames at 1000 a second last 0.5 s, or 30 steps of the host. The samples are all zero
    /// because only timing and gain are looked at.
    /// </summary>
    private readonly AudioClip halfSecond = new("Blip", 1000, 1, new float[500]);

    public AudioTests()
    {
        host.Scene.CreateObject("Camera").AddComponent<AudioListener>();
    }

    private AudioSystem Audio => AudioSystem.Of(host.Runtime);

    /// <summary>
    /// The clip and playOnAwake are set before the object joins the scene, since joining is what
    /// makes the source live and starts it on awake. Set afterwards, they would come too late for
    /// that.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, bool playOnAwake = false)
    {
        var obj = new SceneObject("Speaker");
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        source.playOnAwake = playOnAwake;
        host.Scene.Add(obj);
        return source;
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void AClipStopsPlayingWhenItsTimeAtItsPitchHasPassed(float pitch, int frames)
    {
        var source = Source(halfSecond);
        source.pitch = pitch;
        source.Play();

        // Checks both sides of the end: one frame short the voice must still be there, and the
        // next frame must remove it. The frames are 30 divided by the pitch.
        host.Step(frames - 1);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, Audio.VoiceCount);
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Audio.VoiceCount);
    }

    [Fact]
    public void PlaybackFollowsUnscaledTime()
    {
        var source = Source(halfSecond);
        // With game time stopped the clip must still end after its 30 frames.
        host.Runtime.Clock.TimeScale = 0f;
        source.Play();
        host.Step(30);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ALoopingClipPlaysOnAndWraps()
    {
        var source = Source(halfSecond);
        source.loop = true;
        source.Play();
        // 75 frames are 1.25 s: two full rounds of the 0.5 s clip and 0.25 s into the third. With
        // loop off, the remaining 0.25 s takes 15 frames.
        host.Step(75);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);
        source.loop = false;
        host.Step(15);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The gains along the chain multiply. -6.0206 dB is a factor of 0.5, so two such groups give
    /// 0.25; -20 dB is 0.1, and a source volume of 0.5 makes it 0.05. At -80 dB and below the gain
    /// is exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(-6.0206f, 0f, 1f, 0.5f)]
    [InlineData(-6.0206f, -6.0206f, 1f, 0.25f)]
    [InlineData(0f, -20f, 0.5f, 0.05f)]
    [InlineData(0f, -100f, 1f, 0f)]
    [InlineData(-80f, 0f, 1f, 0f)]
    public void TheGainOfAGroupFollowsItsVolumeAndItsParents(float masterDb, float musicDb, float sourceVolume, float expected)
    {
        var mixer = new AudioMixer("Main");
        mixer.ExposeParameter("MasterVolume");
        mixer.Master.fixedVolumeDb = 0f;
        // A null parent puts the group under Master, as the last check confirms.
        var all = mixer.AddGroup("All", null, "MasterVolume");
        var music = mixer.AddGroup("Music", all, "MusicVolume");
        Assert.True(mixer.SetFloat("MasterVolume", masterDb));
        Assert.True(mixer.SetFloat("MusicVolume", musicDb));
        var source = Source(halfSecond);
        source.outputAudioMixerGroup = music;
        source.volume = sourceVolume;
        // Looping keeps the voice alive, so that its gain can be read after the step.
        source.loop = true;
        source.Play();
        host.Step();

        Assert.Equal(expected, music.EffectiveGain * sourceVolume, 3);
        Assert.Equal(expected, Audio.Voices[0].Gain, 3);
        Assert.Same(mixer.Master, all.Parent);
    }

    [Fact]
    public void ExposedParametersAreSetReadAndClearedByName()
    {
        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("SFX", volumeParameter: "SfxVolume");

        Assert.False(mixer.SetFloat("Missing", -10f));
        Assert.False(mixer.GetFloat("Missing", out _));
        // A level far below silence is stored and read back as given, while the gain made from it
        // is 0.
        Assert.True(mixer.SetFloat("SfxVolume", -100f));
        Assert.True(mixer.GetFloat("SfxVolume", out float db));
        Assert.Equal(-100f, db);
        Assert.Equal(0f, sfx.EffectiveGain);
        // Clearing drops the value that was set, and the group goes back to its own level, here a
        // gain of 1.
        Assert.True(mixer.ClearFloat("SfxVolume"));
        Assert.Equal(1f, sfx.EffectiveGain);
        Assert.Same(sfx, mixer.FindGroup("SFX"));
    }

    [Fact]
    public void AMutedSourcePlaysOnSilently()
    {
        var source = Source(halfSecond);
        source.mute = true;
        source.Play();
        // Time runs on while muted: 10 silent frames, 1 after unmuting and 19 more make up the
        // clip's 30.
        host.Step(10);

        Assert.True(source.IsPlaying);
        Assert.Equal(0f, Audio.Voices[0].Gain);
        source.mute = false;
        host.Step();
        Assert.Equal(1f, Audio.Voices[0].Gain);
        host.Step(19);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void WithoutAnEnabledListenerNothingIsHeard()
    {
        var listener = host.Scene.Find("Camera")!.GetComponent<AudioListener>()!;
        var source = Source(halfSecond);
        source.Play();
        // Without a listener the voice is kept and goes on, only with a gain of 0, so enabling the
        // listener brings it back at the next step.
        listener.Enabled = false;
        host.Step();

        Assert.False(Audio.HasListener);
        Assert.Equal(0f, Audio.Voices[0].Gain);
        listener.Enabled = true;
        host.Step();
        Assert.Equal(1f, Audio.Voices[0].Gain);
    }

    [Fact]
    public void OneShotsPlayOverTheClipAndStopEndsThemAll()
    {
        var music = new AudioClip("Music", 1000, 1, new float[2000]);
        var source = Source(music);
        source.Play();
        source.PlayOneShot(halfSecond, 0.5f);
        source.PlayOneShot(halfSecond);
        host.Step();

        // One voice for the clip and one for each one-shot; the volume given to PlayOneShot
        // applies to its own voice alone.
        var voices = Audio.Voices.ToArray();
        Assert.Equal(3, voices.Length);
        Assert.Contains(voices, v => v.IsOneShot && v.Gain == 0.5f);
        // After 31 frames both half-second one-shots are over, while the 2 s music has most of its
        // length left.
        host.Step(30);
        Assert.Equal(1, Audio.VoiceCount);

        source.PlayOneShot(halfSecond);
        // Stop also ends one-shots that have only just begun, with no step needed.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Audio.VoiceCount);
    }

    [Fact]
    public void AOneShotAloneKeepsTheSourcePlayingUntilItEnds()
    {
        // The source has no clip, so IsPlaying can come from the one-shot alone.
        var source = Source();
        source.PlayOneShot(halfSecond);
        host.Step(29);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndPlayRestarts()
    {
        var source = Source(halfSecond);
        source.Play();
        host.Step(12);
        source.Pause();
        // The pause outlasts the clip on purpose: 12 frames in, the position must stay at 0.2 s,
        // and the 18 frames after UnPause complete the 30.
        host.Step(60);

        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.2f, source.Time, 3);
        source.UnPause();
        host.Step(18);
        Assert.False(source.IsPlaying);

        source.Play();
        // Play has started again from 0; moving the position to 0.4 s leaves 0.1 s, which is 6
        // frames.
        source.Time = 0.4f;
        host.Step(6);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheSourceGoesLiveAndDisablingStopsIt()
    {
        var source = Source(halfSecond, playOnAwake: true);
        // No step has run yet: joining the scene is enough to start the source, and deactivating
        // the object ends its voice just as directly.
        Assert.True(source.IsPlaying);

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Audio.VoiceCount);

        // On an inactive object Play does nothing except log a warning.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(host.Log.Contains("not enabled on an active object", LogLevel.Warning));
    }

    [Fact]
    public void ADestroyedSourceLeavesNoVoice()
    {
        var source = Source(halfSecond);
        // A looping clip never runs out, so a voice that is gone must have gone because of the
        // destroy.
        source.loop = true;
        source.Play();
        host.Runtime.Destroy(source.SceneObject);
        host.Step();
        Assert.Equal(0, Audio.VoiceCount);
    }

    [Fact]
    public void AnAudioSourceMadeDuringThePhysicsStepDoesNotBreakTheFrame()
    {
        // A fresh engine: its audio system is made by the first source, inside the physics step.
        var fresh = new HeadlessHost();
        fresh.Runtime.AddSystem(new SpawnsSourceInFixedStep());
        fresh.Step(2);
        Assert.DoesNotContain(fresh.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.NotNull(fresh.Runtime.GetSystem<AudioSystem>());
        // A second engine was built in this test, so the runtime of the class's own host is made
        // current again.
        host.Runtime.MakeCurrent();
    }

    [Fact]
    public void AdvancingVoicesAllocatesNothing()
    {
        var mixer = new AudioMixer();
        var group = mixer.AddGroup("Music", volumeParameter: "MusicVolume");
        for (int i = 0; i < 8; i++)
        {
            var source = Source(halfSecond);
            source.loop = true;
            source.outputAudioMixerGroup = group;
            source.Play();
            source.PlayOneShot(halfSecond);
        }
        // Runs one frame before the count starts, so that the first update of the new voices is
        // not measured.
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Calls the audio system alone, so nothing else in the frame is counted. The one-shots
            // end during these calls, which puts the removal of voices under the measurement as
            // well; 16 voices shrink to the 8 loops.
            Audio.LateFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(8, Audio.VoiceCount);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-100f, 0f)]
    public void DecibelsConvertBothWays(float db, float linear)
    {
        Assert.Equal(linear, Decibels.ToLinear(db), 4);
        // Below the floor the way back is not exact: both -80 and -100 dB become 0, and 0 comes
        // back as Decibels.Silence.
        Assert.Equal(Math.Max(db, Decibels.Silence), Decibels.FromLinear(linear), 2);
    }

    /// <summary>
    /// Adds a source from inside the physics step, at a time when the engine is busy running its
    /// systems.
    /// </summary>
    private sealed class SpawnsSourceInFixedStep : EngineSystem
    {
        private bool done;

        public override void AfterFixedStep()
        {
            if (done)
            {
                return;
            }
            // The hook runs after each fixed step, so this flag keeps it to one source.
            done = true;
            Runtime.Scene.CreateObject("Sfx").AddComponent<AudioSource>();
        }
    }
}
