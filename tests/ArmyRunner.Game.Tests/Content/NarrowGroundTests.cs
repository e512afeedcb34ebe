using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Content;

public class NarrowGroundTests
{
    // Level 4 teaches narrow ground: its second section is the five-unit bridge.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.8f, true)]
    [InlineData(4f, false)]
    [InlineData(-6f, false)]
    public void APressBesideTheBridgePlacesNothing(float across, bool places)
    {
        var host = new HeadlessHost(1f / 60f, seed: 1);
        var scene = GameScene.Build(host.Runtime, withApp: false);
        host.Step();
        var core = scene.Core;
        core.Warmup(3, 3);
        var bridge = core.CurrentLevel.Single(s => s.SceneObject.Name == "Bridge");
        core.Go();
        var leader = core.CurrentPlayer!;
        // A few steps onto the bridge, so the press lands on the bridge and not on the joint before it.
        Assert.True(host.RunUntil(() => core.CurrentSectionIndex >= 2 && bridge.Transform.InverseTransformPoint(leader.Transform.Position).Z > 2f, 3000), "the leader walks onto the bridge");
        int stockBefore = leader.stock!.CurrentCount;
        var ahead = leader.Transform.Position + (bridge.Transform.Forward * 4f) + (bridge.Transform.Right * across);
        var screen = scene.Camera.WorldToScreenPoint(ahead);
        host.Input.Press(new Vector2(screen.X, screen.Y));
        host.Step(3);
        host.Input.Release();
        host.Step();
        bool placed = leader.stock.CurrentCount < stockBefore;
        Assert.Equal(places, placed);
    }
}
