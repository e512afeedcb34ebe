/*
 * Plays the sound device's part in tests, all in memory: TryLoad and TryAlias hand out numbers,
 * and the later calls must name a number that is still live. Commands go through Call, which
 * checks Live before it logs, so using an unloaded sound fails the test at once. Volume and pitch
 * changes leave no line in Calls; the last value set per sound is kept instead.
 */
using ArmyRunner.Engine.Desktop;

namespace ArmyRunner.Engine.Desktop.Tests;

/// <summary>A sound device that writes down every call ("play 0", "alias 0 -> 1", ...) and can refuse clips.</summary>
internal sealed class FakeSoundDevice : ISoundDevice
{
    /// <summary>
    /// The index is the sound's number. Entries stay after Unload, so a number is not handed out
    /// twice.
    /// </summary>
    private readonly List<string> clipOf = new();

    public List<string> Calls { get; } = new();

    public HashSet<string> Refused { get; } = new();

    /// <summary>Sounds loaded and not yet unloaded.</summary>
    public HashSet<int> Live { get; } = new();

    public Dictionary<int, float> Volume { get; } = new();

    public Dictionary<int, float> Pitch { get; } = new();

    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    public bool TryLoad(AudioClip clip, out int sound)
    {
        if (Refused.Contains(clip.name))
        {
            Calls.Add("refused " + clip.name);
            sound = -1;
            return false;
        }
        sound = clipOf.Count;
        clipOf.Add(clip.name);
        Live.Add(sound);
        Calls.Add($"load {clip.name} -> {sound}");
        return true;
    }

    public bool TryAlias(int sound, out int alias)
    {
        Assert.Contains(sound, Live);
        alias = clipOf.Count;
        clipOf.Add(clipOf[sound]);
        Live.Add(alias);
        Calls.Add($"alias {sound} -> {alias}");
        return true;
    }

    public void Play(int sound) => Call("play", sound);

    public void Stop(int sound) => Call("stop", sound);

    public void Pause(int sound) => Call("pause", sound);

    public void Resume(int sound) => Call("resume", sound);

    public void SetVolume(int sound, float volume)
    {
        Assert.Contains(sound, Live);
        Volume[sound] = volume;
    }

    public void SetPitch(int sound, float pitch)
    {
        Assert.Contains(sound, Live);
        Pitch[sound] = pitch;
    }

    public void Unload(int sound, bool isAlias)
    {
        // Logged before the removal, since Call fails on a sound that has left Live.
        Call(isAlias ? "unload alias" : "unload", sound);
        Live.Remove(sound);
    }

    private void Call(string what, int sound)
    {
        Assert.Contains(sound, Live);
        Calls.Add($"{what} {sound}");
    }
}
