using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Content;

/// <summary>
/// Every copy the game makes (sections, the leader, placed soldiers, spawned and placed enemies)
/// goes live where it belongs: a copy made live at its template's pose and moved afterwards
/// would drop its bodies into the simulation on top of everything else there.
/// </summary>
public class SpawnPlacementTests
{
    private sealed class PoseLog : DefinitionAsset
    {
        public readonly List<string> Jumps = new();
        public int Seen;
    }

    // Remembers where its object stood when it went live (its body's pose when it has one) and
    // reports a jump when the object stands somewhere else at its first frame.
    private sealed class LivePoseProbe : Component
    {
        public PoseLog? log;
        private Vector3 livePosition;

        protected override void OnEnable() => livePosition = PoseNow();

        protected override void OnStart()
        {
            if (log == null)
            {
                return;
            }
            log.Seen++;
            var now = PoseNow();
            // One physics step moves a walker a few centimetres at most.
            if (Vector3.Distance(now, livePosition) > 0.25f)
            {
                log.Jumps.Add($"{Name}: live at {livePosition}, first frame at {now}");
            }
        }

        private Vector3 PoseNow()
        {
            var rb = GetComponent<Rigidbody>();
            return rb != null ? rb.Position : Transform.Position;
        }
    }

    [Fact]
    public void NoCopyGoesLiveAtItsTemplatesPose()
    {
        var host = new HeadlessHost(1f / 60f, seed: 1);
        var scene = GameScene.Build(host.Runtime, withApp: false);
        var log = new PoseLog();
        foreach (var template in scene.Content.Templates.Values)
        {
            template.AttachComponent(new LivePoseProbe { log = log });
        }
        scene.Content.CoreDef.player.prefab!.SceneObject.AttachComponent(new LivePoseProbe { log = log });
        host.Step();
        scene.Core.Warmup(0, 3);
        scene.Core.Go();
        var ground = new Vector2(270, 600);
        for (int i = 0; i < 6; i++)
        {
            host.Drag(ground, ground + new Vector2(60, 0), 20);
            host.Step(40);
        }
        host.RunUntil(() => scene.Core.CurrentSectionIndex >= 2, 1200);
        int enemies = scene.Dynamic.SceneObject.GetComponentsInChildren<EnemySoldier>().Count;
        int soldiers = scene.Dynamic.SceneObject.GetComponentsInChildren<PlayerSoldier>().Count;
        Assert.True(log.Seen > scene.Core.CurrentLevel.Count + 1, $"only {log.Seen} copies went live");
        Assert.True(soldiers + enemies > 0, "no fighter was placed or spawned");
        Assert.Empty(log.Jumps);
    }
}
