/*
 * Places a sweeper and one soldier on the ground, runs 300 steps and checks whether the soldier
 * still lives.
 */
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Content;

public class SweeperTests
{
    // A sweeper set 4.8 off the middle, as the sections place it; one turn takes under five seconds.
    [Theory]
    [InlineData(2.5f, 0f, false)]
    [InlineData(4.8f, 3f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 2f, true)]
    public void TheBarKillsSoldiersInItsSweepButNotOnTheLeadersPath(float x, float z, bool survives)
    {
        var host = new HeadlessHost(seed: 2);
        var scene = GameScene.Build(host.Runtime, withApp: false);
        host.Step();
        var sweeper = host.Runtime.Instantiate(scene.Content.Template("Rotator")!, scene.Dynamic);
        // Distances are measured from here: soldiers 2.3 and 3 units away die, while those on the
        // middle line, 4.8 and about 5.2 away, survive.
        sweeper.Transform.Position = new Vector3(4.8f, 0f, 0f);
        var soldier = host.Runtime.Instantiate(scene.Content.Template("Soldier")!, scene.Dynamic);
        soldier.Transform.Position = new Vector3(x, 0f, z);
        var life = soldier.GetComponent<LifeHandler>()!;
        host.Step(300);
        Assert.Equal(survives, life.Alive);
    }
}
