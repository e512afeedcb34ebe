/*
 * Stands in for a real effect by noting calls instead of showing anything: instances keep their
 * order and their two objects, particle plays are only counted.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

namespace ArmyRunner.Game.Tests.Army;

/// <summary>An effect that records how it was played.</summary>
public sealed class TestEffect : Component, IPlayableEffect
{
    public List<(SceneObject? Spawner, SceneObject? Parent)> Instances { get; } = new();

    public int ParticlePlays { get; private set; }

    public void PlayInstance(SceneObject? spawnerObj, SceneObject? otherParent) => Instances.Add((spawnerObj, otherParent));

    public void PlayParticles() => ParticlePlays++;
}
