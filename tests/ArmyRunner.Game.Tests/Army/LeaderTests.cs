/*
 * Checks the leader from touch input to movement and animation, on a flat ground seen by a camera
 * straight above. The constructor prepares the settings, ground, camera and vibrator, and
 * MakeLeader builds a Player with its parts and a level. StartPlay makes the leader walk from
 * section to section, while input calls only note the finger and the following frames place the
 * soldiers. The final tests leave Player out and step the body controller and the character alone.
 * Frames last 1/16 s, so per-frame speed changes come out as exact fractions.
 */
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Army;

public class LeaderTests
{
    private readonly ArmyWorld world = new(0.0625f);
    private readonly RecordingVibrator device = new();
    private readonly SceneObject soldierTemplate = new("Soldier");

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a test may change the shared
    /// settings without affecting the next.
    /// </summary>
    public LeaderTests()
    {
        world.Runtime.SetSingleton<IVibratorService>(device);
        // Soldiers here have no enemies, and the huge allowance keeps them from dying for lack of
        // a target before they are counted.
        soldierTemplate.AddComponent<PlayerSoldier>().autoDestroyDelay = 1000f;
        var p = world.Def.player;
        p.moveSpeed = 4f;
        p.moveSpeedWithTargetNear = 2f;
        // Per frame of 1/16 s this gives 0.5 of speed gained and, with the deceleration below, 1
        // lost.
        p.moveAccel = 8f;
        p.moveDecel = 16f;
        p.spawnSoldierDelay = 0.2f;
        p.spawnSoldierMinDist = 1f;
        p.stockDef = new StockDef { initCount = 50, maxCount = 50, incDelay = 1f, incCount = 1 };
        p.soldiers.prefab = soldierTemplate.GetComponent<PlayerSoldier>();
        var ground = world.Host.Scene.CreateObject("Ground");
        ground.Layer = ArmyWorld.GroundLayer;
        // A box one unit high centred at -0.5 has its top at y = 0, the height at which soldiers
        // are expected.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        // A camera 10 units above the origin looking straight down (screen up = world +z).
        var cam = world.Host.Scene.CreateObject("MainCamera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.Rotation = MathUtil.Euler(90, 0, 0);
        cam.IsMain = true;
    }

    /// <summary>
    /// Builds the leader outside the scene and moves it under the dynamic root only once its parts
    /// are connected, then hands it the level. Without lengths the level is empty.
    /// </summary>
    private Player MakeLeader(params float[] sectionLengths)
    {
        var obj = new SceneObject("Leader");
        var body = obj.AddComponent<BodyCharacterController>();
        var character = obj.AddComponent<Character>();
        character.characterController = body;
        var stock = obj.AddComponent<ArmyStock>();
        var finder = obj.AddComponent<TargetFinder>();
        finder.def = new TargetFinderDef { activateRadius = 1f, layerToTarget = 0 };
        var win = obj.AddComponent<WinHandler>();
        var player = new Player { character = character, stock = stock, targetFinder = finder, winHandler = win };
        obj.AttachComponent(player);
        obj.Transform.SetParent(world.Dynamic.Transform);
        var level = new List<Section>();
        var start = Vector3.Zero;
        foreach (var length in sectionLengths)
        {
            var s = world.Host.Scene.CreateObject("Section").AddComponent<Section>();
            s.lenght = length;
            s.Transform.Position = start;
            // Sections are laid end to end, so lengths 10 and 5 end at z = 10 and z = 15.
            start = s.EndPos;
            level.Add(s);
        }
        player.Setup(level);
        return player;
    }

    private static Vector3 Screen(float x, float y) => new(x, y, 0);

    [Fact]
    public void ASetUpLeaderStandsUntilPlayStartsThenHeadsForEachSectionEnd()
    {
        var player = MakeLeader(10f, 5f);
        var body = player.character!.characterController!;
        // Index -1 means no section is being walked, both before play starts and after the last
        // section is done.
        Assert.Equal(-1, player.currentSectionIdx);
        Assert.Equal(Vector3.Zero, body.RequestVelocity);
        Assert.Equal(50, player.stock!.CurrentCount);
        player.StartPlay();
        Assert.Equal(0, player.currentSectionIdx);
        Assert.Equal(new Vector3(0, 0, 10), player.CurrentTarget);
        world.Host.Step(1);
        // One frame of acceleration from rest: 8 / 16 = 0.5.
        Assert.Equal(0.5f, body.RequestVelocity.Z, 4);
        // Half a unit before the end counts as reached. The frame that moves on to the next
        // section leaves the requested velocity as it was, so the walk has no break.
        player.Transform.Position = new Vector3(0, 0, 9.5f);
        var before = body.RequestVelocity;
        world.Host.Step(1);
        Assert.Equal(1, player.currentSectionIdx);
        Assert.Equal(before, body.RequestVelocity);
        player.Transform.Position = new Vector3(0, 0, 14.5f);
        // Past the last section the index returns to -1, but the target stays at its end and the
        // leader keeps moving instead of halting short.
        world.Host.Step(2);
        Assert.Equal(-1, player.currentSectionIdx);
        Assert.Equal(new Vector3(0, 0, 15), player.CurrentTarget);
        Assert.NotEqual(Vector3.Zero, body.RequestVelocity);
    }

    // A revived leader walks on toward the end of the section it died on, the last one included
    // (it used to skip to the next section, which past the last one froze it for good); a death
    // section outside the level starts it from the first section.
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    public void AReviveStartsFromTheSectionOfDeath(int deathSection, int expectedIndex)
    {
        var player = MakeLeader(10f, 5f, 5f);
        // An empty level gives no section to resume, whatever index is passed.
        player.ReviveSetup(new List<Section>(), 0);
        Assert.Equal(-1, player.currentSectionIdx);
        var level = new List<Section>();
        // The order in which the sections are found does not matter, because the expected end is
        // read from this same list.
        foreach (var s in world.Host.Scene.FindObjectsOfType<Section>())
        {
            level.Add(s);
        }
        // The -1 case passes index 5 for a level of three sections. Setup answers with -1, and
        // StartPlay then begins at section 0.
        player.ReviveSetup(level, deathSection == -1 ? 5 : deathSection);
        Assert.Equal(deathSection == -1 ? -1 : deathSection, player.currentSectionIdx);
        player.StartPlay();
        Assert.Equal(expectedIndex, player.currentSectionIdx);
        Assert.Equal(level[expectedIndex].EndPos, player.CurrentTarget);
    }

    [Fact]
    public void TheSpeedEasesDownNearATargetAndBackUpWithoutOvershooting()
    {
        var player = MakeLeader(1000f);
        player.StartPlay();
        // Full speed takes 8 frames at 0.5 each, so 16 frames also show that it stops at 4.
        world.Host.Step(16);
        Assert.Equal(4f, player.CurrentSpeed, 4);
        // The enemy is 30 units away, far outside the finder's radius of 1. Having a current
        // target is what slows the leader, so the test sets it by hand.
        var enemy = world.MakeTarget(new Vector3(30, 0, 0), 3);
        player.targetFinder!.CurrentTarget = enemy;
        world.Host.Step(1);
        Assert.Equal(3f, player.CurrentSpeed, 4);
        world.Host.Step(1);
        Assert.Equal(2f, player.CurrentSpeed, 4);
        // Further frames at 1 each would go below 2 if the change were not stopped at the slower
        // speed.
        world.Host.Step(3);
        Assert.Equal(2f, player.CurrentSpeed, 4);
        world.Runtime.Destroy(enemy.SceneObject);
        // With the enemy destroyed the speed climbs by the acceleration again, 2 + 0.5, not
        // straight back to 4.
        world.Host.Step(1);
        Assert.Equal(2.5f, player.CurrentSpeed, 4);
    }

    [Fact]
    public void TheFirstSoldierIsPlacedWhereverTheFingerIsAndAHeldFingerPlacesNoMore()
    {
        var player = MakeLeader(1000f);
        // No finger movement can cover this distance, so any soldier after the first would break
        // the rule under test.
        world.Def.player.spawnSoldierMinDist = 1000f;
        player.Enabled = true;
        player.InputDown(Screen(270, 480));
        // 40 frames are 2.5 s, over ten spawn delays, so time alone is shown not to place another
        // soldier.
        world.Host.Step(40);
        var soldier = Assert.Single(world.Dynamic.GetComponentsInChildren<PlayerSoldier>());
        Assert.Equal(0f, soldier.Transform.Position.X, 3);
        Assert.Equal(0f, soldier.Transform.Position.Y, 3);
        Assert.Same(world.Dynamic.Transform, soldier.Transform.Parent);
        Assert.Equal(49, player.stock!.CurrentCount);
        Assert.Single(device.Pulses);
        player.InputUp();
        // Pressing again on the same spot places nothing: the distance still counts from the last
        // soldier after the finger was lifted.
        player.InputDown(Screen(270, 480));
        world.Host.Step(20);
        Assert.Single(world.Dynamic.GetComponentsInChildren<PlayerSoldier>());
    }

    [Fact]
    public void AFastDragPlacesOneSoldierPerDelayAtMost()
    {
        var player = MakeLeader(1000f);
        player.InputDown(Screen(100, 100));
        // 1/16 s frames, 0.2 s delay: a soldier every fourth frame (the first at 0.25 s) though the finger moves far each frame.
        for (int frame = 0; frame < 32; frame++)
        {
            // The x position jumps 300 pixels every fourth frame, about 3.6 units of ground, so
            // the minimum distance of 1 is met each time and only the delay limits the count.
            player.InputMove(Screen(100 + (300 * (frame / 4 % 2)), 100 + (frame * 20)));
            world.Host.Step(1);
        }
        Assert.Equal(8, world.Count<PlayerSoldier>());
        Assert.Equal(8, device.Pulses.Count);
        Assert.All(device.Pulses, p => Assert.Equal(100L, p.Milliseconds));
    }

    [Fact]
    public void ASlowDragPlacesASoldierEachTimeTheFingerHasMovedFarEnough()
    {
        var player = MakeLeader(1000f);
        player.InputDown(Screen(270, 300));
        world.Host.Step(8);
        Assert.Equal(1, world.Count<PlayerSoldier>());
        // Move 0.55 units of ground per half second: a new soldier every other step of the drag.
        float y = 300;
        // Half the screen height, 480 pixels, covers 10 * tan(30°) = 5.77 units of ground, which
        // gives about 83 pixels per unit.
        float pxPerUnit = 480f / (10f * MathF.Tan(30f * MathUtil.Deg2Rad));
        for (int i = 0; i < 6; i++)
        {
            y += 0.55f * pxPerUnit;
            player.InputMove(Screen(270, y));
            // Eight frames are 0.5 s, longer than the spawn delay, so here the distance alone
            // decides. One step of 0.55 is too short and two make 1.1, so six steps add three
            // soldiers to the first.
            world.Host.Step(8);
        }
        Assert.Equal(4, world.Count<PlayerSoldier>());
    }

    [Fact]
    public void NoStockOrNoGroundMeansNoSoldier()
    {
        var player = MakeLeader(1000f);
        // A refill every 100 s cannot arrive within the 20 frames below, so the stock stays empty.
        player.stock!.Setup(new StockDef { initCount = 0, maxCount = 5, incDelay = 100f, incCount = 1 });
        player.InputDown(Screen(270, 480));
        // An empty stock does not refuse the press: the leader is in spawning mode but places
        // nothing and does not vibrate.
        Assert.True(player.Spawning);
        world.Host.Step(20);
        Assert.Equal(0, world.Count<PlayerSoldier>());
        Assert.Empty(device.Pulses);
        // With the layer renamed, the ground is no longer found by its name, and a leader made
        // afterwards does not even begin spawning.
        world.Physics.Layers.SetName(ArmyWorld.GroundLayer, "Grass");
        var other = MakeLeader(1000f);
        other.InputDown(Screen(270, 480));
        Assert.False(other.Spawning);
        player.InputCancel();
        Assert.False(player.Spawning);
    }

    [Fact]
    public void TheBodyFollowsTheRequestOnTheGroundPlaneAndFreezesWhenInactive()
    {
        var obj = world.Host.Scene.CreateObject("Runner", world.Dynamic.Transform);
        // At x = 500 the runner is far beyond the ground, which ends at x = 100, so its drop from
        // y = 2 to 0 comes from the controller and not from landing on a collider.
        obj.Transform.Position = new Vector3(500, 2, 0);
        var rb = obj.AddComponent<Rigidbody>();
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = obj.AddComponent<BodyCharacterController>();
        body.body = rb;
        body.SetActive(true);
        body.SetVelocity(new Vector3(0, 0, 3));
        world.Host.Step(2);
        Assert.Equal(0f, obj.Transform.Position.Y, 3);
        Assert.Equal(3f, rb.Velocity.Z, 1);
        body.RequestVelocity = Vector3.Zero;
        world.Host.Step(1);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        // Switching off makes the body kinematic and changes its collision mode. Switching on has
        // to undo both, or the runner would stay frozen.
        body.SetActive(false);
        Assert.True(rb.IsKinematic);
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, rb.CollisionDetection);
        Assert.False(body.Enabled);
        body.SetActive(true);
        Assert.False(rb.IsKinematic);
        Assert.Equal(CollisionDetectionMode.ContinuousDynamic, rb.CollisionDetection);
    }

    [Theory]
    [InlineData(2f, 3f, 1.5f)]
    [InlineData(1f, 3f, 3f)]
    public void TheAnimationSpeedIsTheRequestOverTheVisualScaleAndStopsWithTheCharacter(float visualScale, float speed, float expected)
    {
        var obj = world.Host.Scene.CreateObject("Fighter");
        var visual = world.Host.Scene.CreateObject("Visual", obj.Transform);
        // A visual twice as large covers more ground per stride, so a speed of 3 plays at 1.5.
        visual.Transform.LocalScale = new Vector3(visualScale);
        var body = obj.AddComponent<BodyCharacterController>();
        var anim = obj.AddComponent<Animator>();
        anim.Controller = new AnimatorController("Fighter").AddFloat("Speed").AddTrigger("Attack").AddTrigger("Win");
        var character = obj.AddComponent<Character>();
        character.characterController = body;
        character.visual = visual;
        character.anim = anim;
        body.RequestVelocity = new Vector3(speed, 0, 0);
        world.Host.Step(1);
        Assert.Equal(expected, anim.GetFloat("Speed"), 4);
        Assert.True(anim.Enabled);
        Assert.Equal(1f, obj.Transform.Forward.X, 3);
        body.RequestVelocity = Vector3.Zero;
        world.Host.Step(1);
        // A zero request switches the animator off entirely, and the next non-zero one has to
        // switch it on again.
        Assert.False(anim.Enabled);
        body.RequestVelocity = new Vector3(0, 0, -speed);
        world.Host.Step(1);
        Assert.True(anim.Enabled);
        Assert.Equal(-1f, obj.Transform.Forward.Z, 3);
    }

    // A character left standing does no work while nothing changes, but what it is handed in
    // the meantime (another animator) or what happened while it was off still takes effect.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStandingCharacterStillStopsANewAnimatorOrOneStartedWhileItWasOff(bool newAnimator)
    {
        var obj = world.Host.Scene.CreateObject("Fighter");
        var visual = world.Host.Scene.CreateObject("Visual", obj.Transform);
        var body = obj.AddComponent<BodyCharacterController>();
        var anim = obj.AddComponent<Animator>();
        anim.Controller = new AnimatorController("Fighter").AddFloat("Speed");
        var character = obj.AddComponent<Character>();
        character.characterController = body;
        character.visual = visual;
        character.anim = anim;
        // Three idle frames bring the character to rest with its animator stopped, the state from
        // which both cases start.
        world.Host.Step(3);
        Assert.False(anim.Enabled);
        var expected = anim;
        if (newAnimator)
        {
            expected = obj.AddComponent<Animator>();
            expected.Controller = new AnimatorController("Other").AddFloat("Speed");
            character.anim = expected;
        }
        else
        {
            character.Enabled = false;
            // The animator is started while the character is off. The frame that follows must
            // leave it running, since a disabled character does not touch it.
            anim.Enabled = true;
            world.Host.Step(1);
            Assert.True(anim.Enabled);
            character.Enabled = true;
        }
        // Still running before the step, so it is the next frame that stops it, not the assignment
        // or the enabling.
        Assert.True(expected.Enabled);
        world.Host.Step(1);
        Assert.False(expected.Enabled);
    }
}
