/*
 * Plays a combined effect of animation, particles, sound and camera reaction from a template.
 * PlayInstance takes an instance from PoolsManager, places and activates it, then calls
 * PlayInternal on it to start the parts. This class does not release the instance; that is left to
 * the holder of the returned object or to a component such as DelayedDestroy.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.Pooling;

namespace ZORV.KestroToolkit;

/// <summary>
/// What a game moment shows and sounds like: an animation trigger, particle systems, a sound
/// and a camera reaction. A template is played by spawning a pooled instance of it.
/// </summary>
public sealed class FX : Component
{
    public Animator? animator;
    public ParticleSystem[]? particlesArray;
    public SFX? soundFx;
    public string cameraTrigger = "";
    public SceneObject? defaultSpawningCont;
    [Obsolete("Use particlesArray")]
    public ParticleSystem? particles;

    public SFXInstance? SfxInstance { get; set; }

    /// <summary>
    /// Accepts a null effect, so callers can pass an optional effect field without checking it.
    /// </summary>
    public static void TryPlayInstance(FX? fx, SceneObject? spawnerObj = null, SceneObject? otherParent = null)
    {
        if (fx == null)
        {
            return;
        }
        fx.PlayInstance(spawnerObj, otherParent);
    }

    public FX PlayInstance(SceneObject? spawnerObj = null, SceneObject? otherParent = null)
    {
        // The spawner falls back to the default container, then the parent falls back to the
        // spawner. A known spawner therefore implies a parent; with only otherParent given and no
        // default, the instance is not moved after creation.
        if (spawnerObj == null)
        {
            spawnerObj = defaultSpawningCont;
        }
        if (otherParent == null)
        {
            otherParent = spawnerObj;
        }
        var instance = PoolsManager.InstantiatePrefab(this, otherParent != null ? otherParent.Transform : null, Vector3.Zero, Quaternion.Identity, false);
        // Placed at the spawner before it goes live, so its particles start where it plays.
        if (otherParent != null && spawnerObj != null)
        {
            instance.Transform.SetPositionAndRotation(spawnerObj.Transform.Position, spawnerObj.Transform.Rotation);
        }
        // Activation comes before PlayInternal, so the animator, particles and sound start on a
        // live object.
        instance.SceneObject.SetActive(true);
        instance.PlayInternal();
        return instance;
    }

    public void PlayNow() => PlayInstance();

    /// <summary>
    /// Plays on this very object without spawning, so calling it on a template plays the template
    /// itself.
    /// </summary>
    public void PlayInternal()
    {
        if (animator != null)
        {
            animator.SetTrigger("Play");
        }
        PlayParticles();
        if (soundFx is not null)
        {
            // The player becomes a child of the effect and moves with it. SfxInstance is null when
            // the sound is empty, and a player set to remove itself may be gone later, so readers
            // must check it.
            SfxInstance = soundFx.Play(SceneObject);
        }
        if (!string.IsNullOrEmpty(cameraTrigger))
        {
            var cam = Camera.Main;
            // The camera reaction is optional: with no main camera, or none carrying an
            // FXCamAnimator, the trigger is dropped silently.
            var camAnimator = cam != null ? cam.GetComponent<FXCamAnimator>() : null;
            if (camAnimator != null)
            {
                camAnimator.Trigger(cameraTrigger);
            }
        }
    }

#pragma warning disable CS0618 // the single system still plays, before the array
    public void PlayParticles()
    {
        if (particles != null)
        {
            particles.Play();
        }
        if (particlesArray is { Length: > 0 })
        {
            foreach (var p in particlesArray)
            {
                // Empty slots in the array are skipped rather than ending the loop.
                if (p != null)
                {
                    p.Play();
                }
            }
        }
    }

    /// <summary>
    /// Stops the particle systems only; the animator and a sound already started carry on.
    /// </summary>
    public void StopParticles()
    {
        if (particles != null)
        {
            particles.Stop();
        }
        if (particlesArray is { Length: > 0 })
        {
            foreach (var p in particlesArray)
            {
                if (p != null)
                {
                    p.Stop();
                }
            }
        }
    }
#pragma warning restore CS0618
}
