using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>
/// What gameplay needs from a visual effect: play a pooled copy of an effect template at a
/// spawner, or fire the particles of an effect that already sits in the scene. The toolkit's
/// effect component implements it; gameplay fields hold effects through it.
/// </summary>
public interface IPlayableEffect
{
    /// <summary>Spawns and plays a copy at <paramref name="spawnerObj"/>, as a child of <paramref name="otherParent"/> (or of the spawner).</summary>
    void PlayInstance(SceneObject? spawnerObj, SceneObject? otherParent);

    /// <summary>Fires this very effect's particle systems.</summary>
    void PlayParticles();

    /// <summary>Plays a copy of <paramref name="fx"/>; an empty (or destroyed) effect is skipped.</summary>
    static void TryPlayInstance(IPlayableEffect? fx, SceneObject? spawnerObj = null, SceneObject? otherParent = null)
    {
        if (IsPresent(fx))
        {
            fx!.PlayInstance(spawnerObj, otherParent);
        }
    }

    /// <summary>Fires the particles of <paramref name="fx"/>; an empty (or destroyed) effect is skipped.</summary>
    static void TryPlayParticles(IPlayableEffect? fx)
    {
        if (IsPresent(fx))
        {
            fx!.PlayParticles();
        }
    }

    static bool IsPresent(IPlayableEffect? fx) => fx is not null && (fx is not EngineObject obj || !obj.IsDestroyed);
}
