/*
 * Checks that a bare engine host counts one frame per step.
 */
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void EmptyEngineRunsFrames()
    {
        var host = new HeadlessHost();
        host.Step(3);
        Assert.Equal(3, host.Runtime.Clock.FrameCount);
    }
}
