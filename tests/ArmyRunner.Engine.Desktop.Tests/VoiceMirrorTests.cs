/*
 * Drives a real headless engine and checks which calls VoiceMirror makes on a recording device to
 * follow the engine's voices. A test starts or changes sources, calls Frame to step the engine and
 * sync the mirror, then reads the device's call log, volumes and pitches. Nothing reaches the
 * device between frames, so the effect of Play or Pause shows after the next Frame. Host, device
 * and mirror are new for each test, so sound numbers start at 0.
 */
using ArmyRunner.Engine.Desktop;

namespace ArmyRunner.Engine.Desktop.Tests;

public class VoiceMirrorTests
{
    private readonly HeadlessHost host = new();
    private readonly FakeSoundDevice device = new();
    private readonly VoiceMirror mirror;
    /// <summary>
    /// At 1000 samples a second, blip lasts 0.1 s (6 frames) and song 0.5 s (30 frames). The frame
    /// counts in the tests rest on these lengths.
    /// </summary>
    private readonly AudioClip blip = new("blip", 1000, 1, new float[100]);
    private readonly AudioClip song = new("song", 1000, 1, new float[500]);

    public VoiceMirrorTests()
    {
        host.Scene.CreateObject("Camera").AddComponent<AudioListener>();
        mirror = new VoiceMirror(device, host.Log);
    }

    private AudioSystem Audio => AudioSystem.Of(host.Runtime);

    /// <summary>
    /// With playOnAwake off, a voice starts when the test asks for it. The clip may stay null for
    /// sources that are used through PlayOneShot, which brings its own.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        var source = host.Scene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    // One window frame: the engine's tick, then the device catches up.
    private void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            mirror.Sync(Audio.Voices);
        }
    }

    [Fact]
    public void VoicesOfOneClipShareItsSamplesAndFreedSoundsAreReused()
    {
        var source = Source();
        source.PlayOneShot(blip);
        source.PlayOneShot(blip, 0.5f);
        Frame();
        // The first sound is still busy when the second voice needs one, so the mirror makes an
        // alias instead of loading the samples again.
        Assert.Equal(["load blip -> 0", "play 0", "alias 0 -> 1", "play 1"], device.Calls);
        Assert.Equal([1f, 0.5f], [device.Volume[0], device.Volume[1]]);

        // A tenth of a second later both ended in the engine: their sounds stop.
        Frame(7);
        Assert.Equal(0, Audio.VoiceCount);
        Assert.Equal(2, device.Count("stop"));
        Assert.Equal(0, mirror.VoiceCount);

        device.Calls.Clear();
        source.PlayOneShot(blip);
        Frame();
        // Both sounds were stopped but kept, so the new voice takes a free one. The prefix "load"
        // does not match "unload" lines.
        Assert.Equal(0, device.Count("load") + device.Count("alias"));
        Assert.Equal(1, device.Count("play"));
        Assert.Equal(2, mirror.SoundCount);
    }

    [Fact]
    public void GainAndPitchFollowTheVoiceEachFrame()
    {
        var mixer = new AudioMixer("mix");
        mixer.ExposeParameter("Sfx");
        var group = mixer.AddGroup("SFX", null, "Sfx");
        var source = Source(song, loop: true);
        source.outputAudioMixerGroup = group;
        source.volume = 0.8f;
        source.Play();
        Frame();
        Assert.Equal(0.8f, device.Volume[0], 4);
        Assert.Equal(1f, device.Pitch[0]);

        mixer.SetFloat("Sfx", -20f);
        source.pitch = 1.5f;
        Frame();
        // -20 dB is a factor of 0.1, so 0.8 becomes 0.08.
        Assert.Equal(0.08f, device.Volume[0], 4);
        Assert.Equal(1.5f, device.Pitch[0]);

        // A gain over 1 is held at the device's full volume.
        mixer.SetFloat("Sfx", 12f);
        Frame();
        Assert.Equal(1f, device.Volume[0]);
    }

    [Fact]
    public void PausingOrAPitchOfZeroHoldsTheSoundAndLettingGoResumesIt()
    {
        var source = Source(song, loop: true);
        source.Play();
        Frame();
        source.Pause();
        Frame(3);
        source.UnPause();
        Frame();
        source.pitch = 0f;
        Frame(2);
        source.pitch = 1f;
        Frame();
        // The whole log is compared: the three paused frames give one pause, so the device is told
        // of changes and not of states. A pitch of 0 goes out as a pause.
        Assert.Equal(["load song -> 0", "play 0", "pause 0", "resume 0", "pause 0", "resume 0"], device.Calls);
    }

    [Fact]
    public void AVoiceStartedPausedFirstPlaysWhenResumed()
    {
        var source = Source(song);
        source.Play();
        source.Pause();
        Frame(2);
        Assert.Equal(0, device.Count("play"));
        source.UnPause();
        Frame();
        // The device never began this sound, so there is nothing to resume; it needs a play.
        Assert.Equal(1, device.Count("play"));
        Assert.Equal(0, device.Count("resume"));
    }

    [Fact]
    public void ALoopingVoiceStartsItsSoundAgainEachTimeItWrapsRound()
    {
        var source = Source(song, loop: true);
        source.Play();
        // Half a second of clip at 60 frames a second: it wraps after frame 31, 61 and 91.
        Frame(100);
        // One start and three wraps make four plays, with no stop between them.
        Assert.Equal(4, device.Count("play"));
        Assert.Equal(0, device.Count("stop"));
        Assert.Equal(1, Audio.VoiceCount);

        source.Stop();
        Frame();
        Assert.Equal(["stop 0"], device.Calls.GetRange(device.Calls.Count - 1, 1));
    }

    [Fact]
    public void AClipThatCannotBeLoadedStaysSilentWithOneWarningAndOthersStillPlay()
    {
        device.Refused.Add("song");
        var source = Source();
        for (int i = 0; i < 3; i++)
        {
            source.PlayOneShot(blip);
            source.PlayOneShot(song);
            // Ten frames outlast blip, so its sound is free again by the next round and no alias
            // is needed.
            Frame(10);
        }
        // The failure is remembered per clip: three attempts to play song lead to one load and one
        // warning.
        Assert.Equal(1, device.Count("refused"));
        Assert.Equal(1, host.Log.Count("song", LogLevel.Warning));
        Assert.Equal(0, device.Count("alias"));
        Assert.Equal(3, device.Count("play"));
        Assert.All(device.Calls.Where(c => c.StartsWith("play", StringComparison.Ordinal)), c => Assert.Equal("play 0", c));
    }

    [Fact]
    public void AtMostAFewSoundsOfOneClipPlayAtOnce()
    {
        var source = Source();
        for (int i = 0; i < VoiceMirror.MaxSoundsPerClip + 5; i++)
        {
            source.PlayOneShot(blip);
        }
        Frame();
        Assert.Equal(VoiceMirror.MaxSoundsPerClip, device.Count("play"));
        // The first sound is the loaded one; the rest are aliases of it.
        Assert.Equal(VoiceMirror.MaxSoundsPerClip - 1, device.Count("alias"));
        // Voices beyond the limit are still tracked, but they have no sound and stay silent.
        Assert.Equal(VoiceMirror.MaxSoundsPerClip + 5, mirror.VoiceCount);
    }

    [Fact]
    public void UnloadingStopsWhatPlaysAndFreesAliasesBeforeTheirSound()
    {
        var source = Source(song, loop: true);
        source.Play();
        source.PlayOneShot(song);
        source.PlayOneShot(blip);
        Frame();
        device.Calls.Clear();

        // At this point song holds sound 0 and its alias 1, and blip holds sound 2.
        mirror.UnloadAll();

        Assert.Empty(device.Live);
        Assert.Equal(3, device.Count("stop"));
        Assert.True(device.Calls.IndexOf("unload alias 1") < device.Calls.IndexOf("unload 0"));
        Assert.Equal(0, mirror.SoundCount);
        Assert.Equal(0, mirror.VoiceCount);
        // Sounds come back if the engine keeps playing after that.
        Frame();
        // The engine's voices outlived the unload, so the next sync loads song and blip once more.
        Assert.Equal(2, device.Count("load"));
    }
}
