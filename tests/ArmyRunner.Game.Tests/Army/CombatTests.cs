/*
 * Checks how fighters choose targets, strike and die, using an ArmyWorld that builds finders,
 * targets and soldiers on a physics scene. A finder supplies CurrentTarget, the soldier runs at it
 * or begins an attack, and after the damage delay a strike takes hit points from both life
 * handlers. Tests either let the finder search or set CurrentTarget by hand to isolate the
 * soldier. Timed tests use frames of 0.125 s, which binary floats hold exactly, so the frame on
 * which a delay ends is predictable. The last test covers the single-layer value on its own.
 */
using System.Globalization;
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Army;

public class CombatTests
{
    // Candidates are "x:hp" along the x axis, the finder at the origin, radius 10.
    [Theory]
    [InlineData(true, "3:5 1:3", 0)]
    [InlineData(true, "3:3 1:3", 1)]
    [InlineData(true, "1:2 3:4 2:4", 2)]
    [InlineData(false, "3:5 1:3", 1)]
    [InlineData(false, "-4:1 2:9 -1.5:1", 2)]
    [InlineData(true, "30:9 4:1", 1)]
    [InlineData(true, "1:0 2:1", 1)]
    public void TheFinderPrefersMostHitPointsThenTheNearest(bool mostHp, string candidates, int expected)
    {
        // In "1:2 3:4 2:4" two candidates share 4 hit points and the one at 2 beats the one at 3.
        // In "30:9 4:1" the strongest lies outside the radius, and in "1:0 2:1" the nearest has no
        // hit points left, so neither is chosen.
        var world = new ArmyWorld();
        var finder = world.MakeFinder(Vector3.Zero, mostHp: mostHp);
        var targets = new List<SoldierTarget>();
        foreach (var c in candidates.Split(' '))
        {
            // The invariant culture keeps "-1.5" readable on machines that write decimals with a
            // comma.
            var p = c.Split(':');
            targets.Add(world.MakeTarget(new Vector3(float.Parse(p[0], CultureInfo.InvariantCulture), 0, 0), int.Parse(p[1], CultureInfo.InvariantCulture)));
        }
        finder.FindTarget();
        Assert.Same(targets[expected], finder.CurrentTarget);
    }

    [Fact]
    public void AmongFullTiesTheFirstReturnedByTheQueryWins()
    {
        var world = new ArmyWorld();
        var finder = world.MakeFinder(Vector3.Zero);
        // Three targets with equal hit points, all 2 units away, leave only the order of the
        // physics query to decide.
        world.MakeTarget(new Vector3(2, 0, 0), 3);
        world.MakeTarget(new Vector3(-2, 0, 0), 3);
        world.MakeTarget(new Vector3(0, 0, 2), 3);
        var buffer = new Collider[8];
        // The same query is run by hand, so the expected winner is read from its first result and
        // not assumed from the order of creation.
        int n = world.Physics.OverlapSphere(Vector3.Zero, 10f, buffer, 1 << ArmyWorld.EnemyLayer);
        Assert.Equal(3, n);
        finder.FindTarget();
        Assert.Same(buffer[0].GetComponentInParent<SoldierTarget>(), finder.CurrentTarget);
    }

    [Fact]
    public void NothingFoundKeepsTheTargetAndWaitsARandomPause()
    {
        var world = new ArmyWorld(0.125f);
        var finder = world.MakeFinder(Vector3.Zero, radius: 2f);
        finder.def.maxCheckDelay = 1f;
        world.Host.Step(1);
        Assert.Null(finder.CurrentTarget);
        Assert.Equal(0.125f, finder.lastCheckTime);
        Assert.InRange(finder.checkDelay, 0f, 1f);
        float pause = finder.checkDelay;
        world.MakeTarget(new Vector3(1, 0, 0), 2);
        int frames = 0;
        // A pause of 0.3 s would end this loop after three frames, because 0.25 is not past it and
        // 0.375 is. The limit of 20 frames is 2.5 s, well over the longest pause of 1 s.
        while (finder.CurrentTarget is null && frames < 20)
        {
            world.Host.Step(1);
            frames++;
        }
        Assert.NotNull(finder.CurrentTarget);
        // Found on the first frame whose time is strictly past the pause.
        Assert.Equal(Math.Floor(pause / 0.125f) + 1, frames);
        // A successful search puts the check time back to zero.
        Assert.Equal(0f, finder.lastCheckTime);
    }

    // A fighter left alone searches less and less often, but never waits more than twice the
    // longest first pause, and still finds an enemy that comes.
    [Fact]
    public void FruitlessSearchesInARowBackOffUpToTwiceThePause()
    {
        var world = new ArmyWorld(0.125f);
        var finder = world.MakeFinder(Vector3.Zero, radius: 2f);
        finder.def.maxCheckDelay = 1f;
        var pauses = new List<float>();
        // A start value that no check time takes lets the first search be recorded too.
        float lastCheck = -1f;
        for (int i = 0; i < 400; i++)
        {
            world.Host.Step(1);
            // A changed check time is the sign that a fruitless search took place in this frame.
            // The 400 frames cover 50 s, room for over twenty searches even at the longest pause
            // of 2 s.
            if (finder.lastCheckTime != lastCheck)
            {
                lastCheck = finder.lastCheckTime;
                pauses.Add(finder.checkDelay);
            }
        }
        Assert.True(pauses.Count > 10, $"only {pauses.Count} searches");
        Assert.All(pauses, p => Assert.InRange(p, 0f, TargetFinder.MaxBackOff * finder.def.maxCheckDelay));
        // The first two pauses are skipped because the factor is still growing. Pauses spread
        // evenly up to 1 s would average about 0.5, so passing 0.6 takes the back-off.
        Assert.True(pauses.Skip(2).Average() > 0.6f, $"later pauses average {pauses.Skip(2).Average()}: no back-off");
        Assert.True(finder.fruitlessSearches >= pauses.Count);
        world.MakeTarget(new Vector3(1, 0, 0), 2);
        // 2 * 1 / 0.125 + 1 = 17 frames, one more than the longest possible pause, since a search
        // waits until the pause is strictly past.
        world.Host.Step((int)(TargetFinder.MaxBackOff * finder.def.maxCheckDelay / 0.125f) + 1);
        Assert.NotNull(finder.CurrentTarget);
        Assert.Equal(0, finder.fruitlessSearches);
    }

    /// <summary>
    /// The first miss costs nothing extra: the factor is 1 up to one miss, 1.5 at two and 2 from
    /// three onwards, however long the row gets.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(2, 1.5f)]
    [InlineData(3, 2f)]
    [InlineData(50, 2f)]
    public void TheBackOffGrowsByHalvesToItsCap(int misses, float expected)
        => Assert.Equal(expected, TargetFinder.BackOff(misses));

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AHeldTargetIsReexaminedOnceTheRefreshDelayHasPassedSinceItWasFound(bool locked, bool switches)
    {
        var world = new ArmyWorld(0.125f);
        var finder = world.MakeFinder(Vector3.Zero);
        finder.def.refreshDelay = 1f;
        var weak = world.MakeTarget(new Vector3(1, 0, 0), 1);
        weak.LockTargetOnceTargeted = locked;
        world.Host.Step(4);
        Assert.Same(weak, finder.CurrentTarget);
        var strong = world.MakeTarget(new Vector3(2, 0, 0), 5);
        // Only eight frames, 1 s in all, have run by the check below, so the refresh delay since
        // the find is not yet past. The eight after it take the finder beyond it, and the stronger
        // target then wins unless the held one is locked.
        world.Host.Step(4);
        Assert.Same(weak, finder.CurrentTarget);
        world.Host.Step(8);
        Assert.Same(switches ? strong : weak, finder.CurrentTarget);
    }

    [Fact]
    public void AStrikeCostsOneHitPointOnEachSide()
    {
        var world = new ArmyWorld(0.125f);
        var target = world.MakeTarget(new Vector3(1, 0, 0), 3);
        target.SceneObject.AttachComponent(new ScalePerHp
        {
            lifeHandler = target.lifehandler,
            def = new ScalePerHpDef { minScale = 1f, hpScaleMult = 1f, hpScalePowerRatio = 2f },
        });
        // With 3 hit points the scale is 1 + √(3 - 1), and with 2 it is 1 + √1 = 2.
        Assert.Equal(1f + MathF.Sqrt(2f), target.Transform.LocalScale.X, 4);
        var soldier = world.MakeSoldier(Vector3.Zero, 1, damageDelay: 0.25f);
        float scaleAtStrike = 0f;
        // Added after the scaler was attached, this listener records whether the new scale is
        // already in place when the change is announced.
        target.lifehandler!.onHpChanged.AddListener(() => scaleAtStrike = target.Transform.LocalScale.X);
        soldier.targetFinder!.CurrentTarget = target;
        world.Host.Step(1);
        Assert.True(soldier.Attacking);
        // The delay of 0.25 s is two frames: the attack begins in the first, the second still
        // shows 3 hit points and the third lands the strike. The soldier's only hit point goes
        // with it.
        world.Host.Step(1);
        Assert.Equal(3, target.lifehandler.CurrentHp);
        world.Host.Step(1);
        Assert.Equal(2, target.lifehandler.CurrentHp);
        Assert.True(soldier.SceneObject.IsDestroyed);
        Assert.Equal(1f + MathF.Sqrt(1f), scaleAtStrike, 4);
    }

    [Fact]
    public void WithoutDelayTheStrikeLandsAtTheEndOfTheFrameTheAttackBegan()
    {
        var world = new ArmyWorld(0.125f);
        var target = world.MakeTarget(new Vector3(1, 0, 0), 3);
        var soldier = world.MakeSoldier(Vector3.Zero, 2, damageDelay: 0f);
        soldier.targetFinder!.CurrentTarget = target;
        world.Host.Step(1);
        Assert.Equal(2, target.lifehandler!.CurrentHp);
        Assert.Equal(1, soldier.character!.lifehandler!.CurrentHp);
        Assert.False(soldier.Attacking);
        // The soldier survived with one hit point and is no longer attacking, so the next frame
        // can begin and land a second strike.
        world.Host.Step(1);
        Assert.Equal(1, target.lifehandler.CurrentHp);
    }

    // What happens during the wait: the target is killed, the finder moves to a target in
    // range, or to one out of range.
    [Theory]
    [InlineData("killed", 2, 0, 4)]
    [InlineData("killed-other-in-range", 1, 0, 3)]
    [InlineData("retarget-near", 1, 3, 3)]
    [InlineData("retarget-far", 2, 3, 4)]
    [InlineData("soldier-dies", 0, 3, 4)]
    public void ThePendingStrikeFollowsOrCancelsOnWhatChangesDuringTheWait(string change, int soldierHp, int firstHp, int secondHp)
    {
        var world = new ArmyWorld(0.125f);
        var first = world.MakeTarget(new Vector3(1, 0, 0), 3);
        // At -1 the second target is in striking range, at -6 it is too far to strike, and at -30
        // it is out of the finder's reach too, so a kill leaves nothing to strike.
        float secondX = change switch { "retarget-far" => -6f, "killed" => -30f, _ => -1f };
        var second = world.MakeTarget(new Vector3(secondX, 0, 0), 4);
        var soldier = world.MakeSoldier(Vector3.Zero, 2, damageDelay: 0.25f);
        var ownLife = soldier.character!.lifehandler!;
        soldier.targetFinder!.CurrentTarget = first;
        world.Host.Step(1);
        Assert.True(soldier.Attacking);
        switch (change)
        {
            case "killed" or "killed-other-in-range":
                // Damage far above the hit points leaves exactly 0, not a negative count.
                first.lifehandler!.TakeDamage(int.MaxValue);
                break;
            case "soldier-dies":
                ownLife.TakeDamage(2);
                break;
            default:
                soldier.targetFinder.CurrentTarget = second;
                break;
        }
        // Three more frames outlast the two-frame wait but are too few for a second strike to
        // land, so each side loses at most one point by striking.
        world.Host.Step(3);
        Assert.Equal(soldierHp, ownLife.CurrentHp);
        Assert.Equal(firstHp, first.lifehandler!.CurrentHp);
        Assert.Equal(secondHp, second.lifehandler!.CurrentHp);
    }

    [Fact]
    public void ASoldierRunsAtItsTargetUntilInRange()
    {
        var world = new ArmyWorld(0.125f);
        var target = world.MakeTarget(new Vector3(0, 0, 5), 3);
        var soldier = world.MakeSoldier(Vector3.Zero, 2, damageDelay: 0.25f);
        soldier.targetFinder!.CurrentTarget = target;
        world.Host.Step(1);
        var v = soldier.character!.characterController!.RequestVelocity;
        Assert.Equal(0f, v.X, 5);
        Assert.Equal(3f, v.Z, 5);
        Assert.False(soldier.Attacking);
        target.lifehandler!.TakeDamage(int.MaxValue);
        world.Host.Step(1);
        Assert.Equal(Vector3.Zero, soldier.character.characterController.RequestVelocity);
    }

    [Fact]
    public void AnAttackerRunsToTheNearestPointOfATargetsCollider()
    {
        var world = new ArmyWorld(0.125f);
        var wall = world.MakeTarget(new Vector3(0, 0, 3), 5, colliderIsSurface: true);
        var soldier = world.MakeSoldier(Vector3.Zero, 1, damageDelay: 1f);
        var point = soldier.GetTargetPoint(wall);
        // The wall is centred at z = 3 and its near face is at 2.5, which is the point to run to.
        // A plain target is aimed at by its position, and its attack distance is larger.
        Assert.Equal(2.5f, point.Z, 3);
        Assert.Equal(0.55f, soldier.GetAttackDist(wall), 5);
        var plain = world.MakeTarget(new Vector3(0, 0, 3), 5, size: 2f);
        Assert.Equal(new Vector3(0, 0, 3), soldier.GetTargetPoint(plain));
        Assert.Equal(1.65f, soldier.GetAttackDist(plain), 5);
    }

    [Theory]
    [InlineData(-1, 4)]
    [InlineData(2, 99)]
    public void ASoldierWithoutTargetForTooLongDies(int targetAtFrame, int deathFrame)
    {
        // 0.125 s frames, a 0.5 s allowance: dead when more than 0.5 s passed without a target.
        var world = new ArmyWorld(0.125f);
        // The finder searches layer 20, where no target stands, so the soldier has one only when
        // the test hands it over.
        var soldier = world.MakeSoldier(Vector3.Zero, 3, damageDelay: 10f, targetLayer: 20, autoDestroyDelay: 0.5f);
        var idle = soldier.GetComponent<PlayerSoldier>()!;
        var target = world.MakeTarget(new Vector3(0, 0, 8), 3);
        // 99 means still alive when the loop ends. Without a target, frame 3 brings the total to
        // exactly 0.5 s, which is allowed, and frame 4 brings it to 0.625 s, which kills.
        int died = 99;
        for (int frame = 0; frame < 12 && died == 99; frame++)
        {
            if (frame == targetAtFrame)
            {
                soldier.targetFinder!.CurrentTarget = target;
            }
            world.Host.Step(1);
            if (frame == targetAtFrame)
            {
                Assert.Equal(0f, idle.DelayWithoutTarget);
            }
            if (soldier.SceneObject.IsDestroyed)
            {
                died = frame;
            }
        }
        Assert.Equal(deathFrame, died);
    }

    [Theory]
    [InlineData(new[] { 5 }, 5, 1 << 5)]
    [InlineData(new[] { 31 }, 31, int.MinValue)]
    [InlineData(new[] { 7, 0 }, 7, 1 << 7)]
    [InlineData(new[] { 7, 32 }, 7, 1 << 7)]
    [InlineData(new[] { -3 }, 0, 1)]
    public void ASingleLayerAcceptsOnlyIndicesOneToThirtyOne(int[] sets, int index, int mask)
    {
        // A refused value leaves the earlier one: 7 survives a later 0 or 32, and -3 leaves the
        // default index 0 with mask 1. Index 31 sets the sign bit, hence int.MinValue.
        var layer = default(SingleLayer);
        foreach (var value in sets)
        {
            layer.Set(value);
        }
        Assert.Equal(index, layer.LayerIndex);
        Assert.Equal(mask, layer.Mask);
    }
}
