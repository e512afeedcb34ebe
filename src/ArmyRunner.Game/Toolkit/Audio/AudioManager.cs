/*
 * Turns sound on and off at three levels and keeps track of one current music source. The master
 * switch acts on the listener, while music and effects are switched through mixer parameters.
 * PlayMusic changes the track at once; CrossFadeMusic leaves the change to a routine that adjusts
 * both volumes frame by frame. Both stop a running fade before they touch the current source.
 */
using System.Collections;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>Switches the music and sound-effect mixer groups and plays music with cross-fades.</summary>
public sealed class AudioManager : Component
{
    public AudioMixer? mixer;
    public AudioListener? listener;
    public string sfxVolumeParamName = "SFXVolume";
    public string musicVolumeParamName = "MusicVolume";

    private AudioSource? currentMusicSource;
    private Routine? crossFadeCoroutine;

    public AudioSource? CurrentMusicSource => currentMusicSource;

    public void Setup(bool masterEnabled, bool sfxEnabled, bool musicEnabled)
    {
        SetMasterEnabled(masterEnabled);
        SetMusicEnabled(musicEnabled);
        SetSFXEnabled(sfxEnabled);
    }

    public void SetMasterEnabled(bool enabled)
    {
        if (listener != null)
        {
            listener.Enabled = enabled;
        }
    }

    public void SetMusicEnabled(bool enabled) => SetGroupEnabled(musicVolumeParamName, enabled);

    public void SetSFXEnabled(bool enabled) => SetGroupEnabled(sfxVolumeParamName, enabled);

    /// <summary>
    /// Writes only the mixer parameter, so sources keep playing and their own volume stays free for
    /// the cross-fade. Without a mixer the call does nothing.
    /// </summary>
    public void SetGroupEnabled(string paramName, bool enabled) => mixer?.SetFloat(paramName, enabled ? 0f : -100f);

    public void PlayMusic(AudioSource? source)
    {
        // The fade goes first: a routine left running would keep changing volumes and later stop
        // its outgoing source.
        StopCrossFade();
        StopCurrentMusic();
        if (source == null)
        {
            return;
        }
        // An earlier cross-fade may have left this source at a fraction of its volume.
        source.volume = 1f;
        source.Play();
        currentMusicSource = source;
    }

    public void StopCurrentMusic()
    {
        if (currentMusicSource != null)
        {
            currentMusicSource.Stop();
        }
        currentMusicSource = null;
    }

    public void StopCrossFade()
    {
        if (crossFadeCoroutine is not null)
        {
            crossFadeCoroutine.Stop();
            crossFadeCoroutine = null;
        }
    }

    public void CrossFadeMusic(AudioSource? newSource, float duration)
    {
        StopCrossFade();
        var previous = currentMusicSource;
        // The incoming source becomes current before the fade begins, so a stop or change during
        // the fade acts on it.
        currentMusicSource = newSource;
        crossFadeCoroutine = StartRoutine(CrossFade(previous, newSource, duration));
    }

    private IEnumerator CrossFade(AudioSource? previous, AudioSource? next, float duration)
    {
        if (next != null)
        {
            next.Play();
        }
        float t = 0f;
        // With a duration of 2, at t = 0.5 the old source is at 0.75 and the new one at 0.25. A
        // duration of zero or less skips the loop, and with it the division.
        while (t < duration)
        {
            if (previous != null)
            {
                previous.volume = 1f - (t / duration);
            }
            if (next != null)
            {
                next.volume = t / duration;
            }
            yield return Wait.EndOfFrame;
            t += Runtime.Clock.DeltaTime;
        }
        if (previous != null)
        {
            previous.Stop();
        }
        crossFadeCoroutine = null;
        yield return null;
    }
}
