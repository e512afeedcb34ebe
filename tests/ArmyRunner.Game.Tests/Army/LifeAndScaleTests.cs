/*
 * Checks how hit points fall, how death is raised and how an object's scale follows its hit
 * points. Most tests build a LifeHandler through MakeLife, strike it with TakeDamage or hand it an
 * obstacle through CheckDeath, then read the hit points, the events or the object's state. The
 * scale tests call the formula directly, then run it through a ScalePerHp component tied to a
 * LifeHandler. xUnit creates a new instance of the class for each test case, so each case starts
 * with its own host and scene.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

namespace ArmyRunner.Game.Tests.Army;

public class LifeAndScaleTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The settings are filled in before the component is attached, because the object is already
    /// in the scene by then. The Container parent gives a death effect somewhere to live once its
    /// owner is gone.
    /// </summary>
    private LifeHandler MakeLife(int hp, bool dieOnObstacles = false, bool destroyOnDeath = false, FX? fx = null)
    {
        var parent = host.Scene.CreateObject("Container");
        var obj = host.Scene.CreateObject("Thing", parent.Transform);
        var life = new LifeHandler { initHp = hp, dieOnObstacles = dieOnObstacles, destroyOnDeath = destroyOnDeath, deathFx = fx };
        obj.AttachComponent(life);
        return life;
    }

    [Fact]
    public void TheLastHitPointRaisesChangeThenDeathAndPlaysTheEffectOnce()
    {
        // The template stays out of the scene and inactive, so an FX found under the container can
        // only be the played copy, and that copy must have been switched on by the death.
        var fxTemplate = new SceneObject("DeathFx");
        fxTemplate.SetActive(false);
        var fx = fxTemplate.AddComponent<FX>();
        var life = MakeLife(1, fx: fx);
        life.Transform.Position = new Vector3(3, 0, 4);
        var events = new List<string>();
        life.onHpChanged.AddListener(() => events.Add("hp " + life.CurrentHp));
        life.onDie.AddListener(() => events.Add("die"));
        life.TakeDamage(1);
        // The second blow lands on a dead owner and must add neither an event nor another effect.
        life.TakeDamage(1);
        Assert.Equal(new[] { "hp 0", "die" }, events);
        // One copy of the effect, where the owner died, under the owner's parent so it outlives it.
        var container = life.Transform.Parent!;
        var played = Assert.Single(container.SceneObject.GetComponentsInChildren<FX>());
        Assert.Same(container, played.Transform.Parent);
        Assert.Equal(new Vector3(3, 0, 4), played.Transform.Position);
        Assert.True(played.SceneObject.ActiveSelf);
        Assert.False(life.Alive);
    }

    /// <summary>
    /// The damage far exceeds the hit points: with 1 hit point a plain subtraction would give
    /// -2147483646, yet the count must stop at 0 and death be raised once.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(int.MaxValue)]
    public void AnInstantDeathLeavesExactlyZero(int hp)
    {
        var life = MakeLife(hp);
        int deaths = 0;
        life.onDie.AddListener(() => deaths++);
        life.TakeDamage(int.MaxValue);
        Assert.Equal(0, life.CurrentHp);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void ANonLethalBlowOnlyChangesTheHitPoints()
    {
        var life = MakeLife(3, destroyOnDeath: true);
        int deaths = 0;
        life.onDie.AddListener(() => deaths++);
        life.TakeDamage(1);
        Assert.Equal(2, life.CurrentHp);
        Assert.Equal(0, deaths);
        Assert.False(life.SceneObject.IsDestroyed);
        life.TakeDamage(2);
        Assert.True(life.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The tree is Obstacle, then Spikes, then Tip, and the touched part is always Spikes. The
    /// search goes from there upwards, so a zone on Tip is missed, and a disabled zone or a life
    /// without dieOnObstacles leaves the owner alive.
    /// </summary>
    [Theory]
    [InlineData(true, true, "touched", true)]
    [InlineData(true, true, "ancestor", true)]
    [InlineData(true, true, "child", false)]
    [InlineData(true, false, "ancestor", false)]
    [InlineData(false, true, "touched", false)]
    public void ObstaclesKillThroughAnEnabledDeathZoneOnTheObstacleOrAbove(bool dieOnObstacles, bool zoneEnabled, string zonePlace, bool dies)
    {
        var life = MakeLife(4, dieOnObstacles);
        var obstacleRoot = host.Scene.CreateObject("Obstacle");
        var part = host.Scene.CreateObject("Spikes", obstacleRoot.Transform);
        var tip = host.Scene.CreateObject("Tip", part.Transform);
        var holder = zonePlace switch { "touched" => part, "ancestor" => obstacleRoot, _ => tip };
        holder.AddComponent<DeathZone>().Enabled = zoneEnabled;
        life.CheckDeath(part);
        Assert.Equal(dies, !life.Alive);
    }

    [Fact]
    public void AnObjectWithoutDeathZoneDoesNotKill()
    {
        var life = MakeLife(4, dieOnObstacles: true);
        life.CheckDeath(host.Scene.CreateObject("Wall"));
        Assert.Equal(4, life.CurrentHp);
    }

    /// <summary>
    /// The expected values follow minScale + (hpScaleMult * (hp - 1)) ^ (1 / hpScalePowerRatio).
    /// With 5 hit points and a ratio of 2 that is 1 + sqrt(4) = 3. The last row shows that the
    /// multiplier sits inside the root: 1 + cbrt(8 * 1) = 3, not 9. Zero hit points, a zero
    /// multiplier or a negative one give minScale.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2f, 1f, 1f)]
    [InlineData(1f, 1f, 2f, 5f, 3f)]
    [InlineData(1f, 1f, 2f, 10f, 4f)]
    [InlineData(1f, 1f, 2f, 0f, 1f)]
    [InlineData(1f, 0f, 2f, 10f, 1f)]
    [InlineData(0.5f, -2f, 2f, 10f, 0.5f)]
    [InlineData(1f, 8f, 3f, 2f, 3f)]
    public void ScaleGrowsWithTheRootOfTheHitPointsAboveOne(float minScale, float mult, float ratio, float hp, float expected)
    {
        var def = new ScalePerHpDef { minScale = minScale, hpScaleMult = mult, hpScalePowerRatio = ratio };
        Assert.Equal(expected, ScalePerHp.GetScale(def, hp), 4);
    }

    [Theory]
    [InlineData(0f, 5, 3f, 3f)]
    [InlineData(1.5f, 5, 1.5f, 3f)]
    [InlineData(1.5f, 10, 1.5f, 4f)]
    public void TheObjectIsScaledAtCreationAndAtEveryBlow(float forcedXZ, int hp, float expectedXZ, float expectedY)
    {
        // The scale component comes first on the object: the hit points must still count at creation.
        var obj = new SceneObject("Tower");
        var scale = obj.AddComponent<ScalePerHp>();
        var life = new LifeHandler { initHp = hp };
        obj.AttachComponent(life);
        scale.lifeHandler = life;
        scale.def = new ScalePerHpDef { minScale = 1f, hpScaleMult = 1f, hpScalePowerRatio = 2f, forcedScaleXZ = forcedXZ };
        // The object is wired up outside the scene and added only now, so both components are
        // complete when creation runs.
        host.Scene.Add(obj);
        AssertScale(new Vector3(expectedXZ, expectedY, expectedXZ), obj.Transform.LocalScale);
        // Any starting count is brought down to 2 hit points, where the formula gives 1 + sqrt(1)
        // = 2. A forced XZ above zero stays as it is, while Y still follows the hit points.
        life.TakeDamage(hp - 2);
        float twoHp = 2f;
        AssertScale(new Vector3(forcedXZ > 0 ? forcedXZ : twoHp, twoHp, forcedXZ > 0 ? forcedXZ : twoHp), obj.Transform.LocalScale);
    }

    private static void AssertScale(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
