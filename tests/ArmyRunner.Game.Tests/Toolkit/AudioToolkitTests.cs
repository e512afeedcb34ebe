/*
 * Checks switching sound groups, one-shot sounds, pitch steps and music cross-fades on a headless
 * host, where time moves only when a test calls Step. Setup builds a fresh host, mixer and manager
 * for the calling test, which then reads the outcome from the mixer or the audio source.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

namespace ArmyRunner.Game.Tests.Toolkit;

public class AudioToolkitTests
{
    /// <summary>
    /// At 1000 samples a second on one channel, the array length is the duration in milliseconds:
    /// 0.1 s gives 100 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds)
        => new(name, 1000, 1, new float[(int)(seconds * 1000)]);

    private static (HeadlessHost host, AudioManager manager, AudioMixer mixer) Setup()
    {
        var host = new HeadlessHost();
        var mixer = new AudioMixer("Mixer");
        mixer.ExposeParameter("SFXVolume");
        mixer.ExposeParameter("MusicVolume");
        var obj = host.Scene.CreateObject("Audio");
        obj.AddComponent<AudioListener>();
        var manager = obj.AddComponent<AudioManager>();
        manager.mixer = mixer;
        return (host, manager, mixer);
    }

    [Theory]
    [InlineData(false, -100f)]
    [InlineData(true, 0f)]
    public void GroupSwitchWritesTheMixerParameter(bool enabled, float expected)
    {
        var (_, manager, mixer) = Setup();
        manager.SetSFXEnabled(enabled);
        Assert.True(mixer.GetFloat("SFXVolume", out float value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void DefaultInstanceIsNamedAfterItsClipAndGoesWhenTheClipEnds()
    {
        var (host, _, _) = Setup();
        var sfx = new SFX { clip = Clip("pop", 0.1f) };
        var instance = sfx.Play(null)!;
        Assert.Equal("SFX_pop", instance.Name);
        Assert.True(instance.audioSource!.IsPlaying);
        // Six frames of 1/60 s are exactly the clip's 0.1 s, and the instance still exists then;
        // two frames later it compares equal to null, as a destroyed object does.
        host.Step(6);
        Assert.False(instance == null);
        host.Step(2);
        Assert.True(instance == null);
        Assert.Null(new SFX().Play(null));
    }

    /// <summary>
    /// Semitones are the sum of the first steps of the scale: 2, then 2+2=4, then 4+1=5, and 12
    /// after all seven.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 5)]
    [InlineData(7, 12)]
    public void ScaleStepsAddUp(int count, int semitones)
    {
        var (host, _, _) = Setup();
        var instance = new SFX { clip = Clip("c", 1f) }.Play(null)!;
        instance.RisingPitchShiftingScale(SFXInstance.majorScale, count);
        Assert.Equal(MathF.Pow(1.06f, semitones), instance.audioSource!.pitch, 5);
        // The pitch is set afresh, not multiplied onto the last one: the result is the same -4
        // semitones whatever count came before.
        instance.RisingPitchShiftingScale(SFXInstance.majorScaleLoop, 14);
        Assert.Equal(MathF.Pow(1.06f, -4), instance.audioSource.pitch, 5);
        instance.RisingPitchShiftingSemiTone(12);
        Assert.Equal(2.0122f, instance.audioSource.pitch, 3);
        _ = host;
    }

    [Fact]
    public void CrossFadeOfOneSecondStopsTheOldMusicAndLeavesTheNewJustUnderOne()
    {
        var (host, manager, _) = Setup();
        // 64 frames a second add up to exactly one second: the last volume written is 63/64.
        host.FrameDelta = 1f / 64f;
        AudioSource Music(string name)
        {
            var source = host.Scene.CreateObject(name).AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.loop = true;
            source.clip = Clip(name, 2f);
            return source;
        }
        var a = Music("a");
        var b = Music("b");
        manager.PlayMusic(a);
        manager.CrossFadeMusic(b, 1f);
        Assert.Same(b, manager.CurrentMusicSource);
        // After 63 frames the old source still plays; the fade completes within the next three,
        // well inside the looping two-second clips.
        host.Step(63);
        Assert.True(a.IsPlaying);
        host.Step(3);
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        Assert.Equal(63f / 64f, b.volume, 5);
    }
}
