/*
 * Plays a one-shot sound by creating a player object for each call. Play gets the player from
 * Instanciate, which clones the custom template or falls back to createDefaultInstance, then
 * applies the clip and group and starts the source. From there the returned SFXInstance manages
 * its own removal.
 */
using System.Numerics;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>A one-shot sound any component can carry: a clip, a mixer group, or a custom player template.</summary>
[Serializable]
public sealed class SFX
{
    public SFXInstance? customPrefab;
    public AudioClip? clip;
    public AudioMixerGroup? group;

    /// <summary>
    /// A group alone still counts as empty, because it gives nothing to play.
    /// </summary>
    public bool IsEmpty => customPrefab == null && clip == null;

    public SFXInstance? Play(SceneObject? parent)
    {
        if (IsEmpty)
        {
            return null;
        }
        var instance = Instanciate(parent);
        var source = instance.audioSource;
        if (source != null)
        {
            // Only values that are set override the source, so a custom template keeps its own
            // clip or group where this object has none.
            if (clip is not null)
            {
                source.clip = clip;
            }
            if (group is not null)
            {
                source.outputAudioMixerGroup = group;
            }
        }
        instance.SceneObject.Name = "SFX_" + (source != null && source.clip != null ? source.clip.name : "noclip");
        if (source != null)
        {
            source.Play();
        }
        return instance;
    }

    public SFXInstance Instanciate(SceneObject? parent)
    {
        var runtime = EngineRuntime.Current;
        SFXInstance instance;
        if (customPrefab != null)
        {
            instance = runtime.InstantiateLocal(customPrefab, parent != null ? parent.Transform : null, Vector3.Zero, customPrefab.Transform.LocalRotation);
        }
        else
        {
            instance = createDefaultInstance();
            instance.Transform.SetParent(parent != null ? parent.Transform : null, false);
            // A player built by hand has not been put in any scene yet; without a parent to bring
            // it in, it must be added here. The template branch leaves that to the runtime.
            if (parent == null)
            {
                runtime.Scene.Add(instance.SceneObject);
            }
        }
        instance.Transform.LocalPosition = Vector3.Zero;
        return instance;
    }

    public static SFXInstance createDefaultInstance()
    {
        var obj = new SceneObject("");
        var source = obj.AddComponent<AudioSource>();
        source.spatialBlend = 0f;
        source.playOnAwake = true;
        // Added after the audio source, because SFXInstance looks for one on its own object when
        // it is created.
        var instance = obj.AddComponent<SFXInstance>();
        instance.autoDestroyOnEnd = true;
        instance.audioSource = source;
        return instance;
    }
}
