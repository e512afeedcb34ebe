using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>Plays a short sound when its object first appears (a soldier placed on the ground).</summary>
public sealed class SpawnSound : Component
{
    public SFX? sound;

    protected override void OnStart() => sound?.Play(SceneObject);
}
