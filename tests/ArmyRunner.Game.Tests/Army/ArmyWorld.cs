/*
 * Prepares a headless world in which fight tests can place targets, finders and soldiers by hand.
 * The constructor sets up timing, layers and the definition provider, and the Make methods then
 * put their objects under the Dynamic container, where Count finds them. Def is the same instance
 * the provider hands out, so a test can reach the match's definitions through it. Nothing moves or
 * fights until the test steps Host.
 */
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Army;

/// <summary>A headless match world for fight tests: a definition provider, a match container, named layers.</summary>
public sealed class ArmyWorld
{
    public const int GroundLayer = 8;
    public const int ArmyLayer = 9;
    public const int EnemyLayer = 10;

    public ArmyWorld(float frameDelta = 1f / 60f)
    {
        Host = new HeadlessHost(frameDelta, seed: 1234);
        // The fixed step equals the frame time, so physics keeps pace with the frames at whatever
        // delta the test chose.
        Host.Runtime.Clock.FixedDeltaTime = frameDelta;
        Physics = PhysicsSystem.For(Host.Runtime);
        Physics.Layers.SetName(GroundLayer, "Ground");
        Physics.Layers.SetName(ArmyLayer, "Army");
        Physics.Layers.SetName(EnemyLayer, "Enemy");
        // Without gravity, objects stay at the height where a test puts them, and no ground is
        // needed.
        Physics.Gravity = Vector3.Zero;
        var root = Host.Scene.CreateObject("Match");
        root.AddComponent<CoreDefProvider>().coreDef = Def;
        Dynamic = Host.Scene.CreateObject("Dynamic", root.Transform);
    }

    public HeadlessHost Host { get; }

    public PhysicsSystem Physics { get; }

    public CoreDef Def { get; } = new();

    public SceneObject Dynamic { get; }

    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>An attackable thing with hit points and a sphere collider (on a child) for the searches.</summary>
    public SoldierTarget MakeTarget(Vector3 position, int hp, int layer = EnemyLayer, bool colliderIsSurface = false, float size = 1f)
    {
        var obj = new SceneObject("Target") { Layer = layer };
        obj.Transform.Position = position;
        var life = obj.AttachComponent(new LifeHandler { initHp = hp, destroyOnDeath = true });
        // The layer is repeated on the child because the collider sits there, and searches select
        // by layer.
        var shape = new SceneObject("Shape") { Layer = layer };
        shape.Transform.SetParent(obj.Transform, false);
        var sphere = shape.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
        var target = obj.AddComponent<SoldierTarget>();
        target.lifehandler = life;
        target.scaleTransform = obj;
        obj.Transform.LocalScale = new Vector3(size);
        // The collider is handed to the target only on request; otherwise the field stays null,
        // though the sphere still exists for searches to find.
        target.collider = colliderIsSurface ? sphere : null;
        obj.Transform.SetParent(Dynamic.Transform);
        return target;
    }

    public TargetFinder MakeFinder(Vector3 position, float radius = 10f, bool mostHp = true, int layer = EnemyLayer)
    {
        var obj = Host.Scene.CreateObject("Finder", Dynamic.Transform);
        obj.Transform.Position = position;
        var finder = obj.AddComponent<TargetFinder>();
        // The search takes a bit mask, not a layer number: layer 10 becomes 1 << 10 = 1024.
        finder.def = new TargetFinderDef { activateRadius = radius, layerToTarget = 1 << layer };
        finder.targetOnlyMostHp = mostHp;
        return finder;
    }

    /// <summary>A fighter (no physics body: it stands where it is put) with a finder searching <paramref name="targetLayer"/>.</summary>
    public SoldierBehaviour MakeSoldier(Vector3 position, int hp, float damageDelay, int targetLayer = EnemyLayer, float autoDestroyDelay = -1f)
    {
        var obj = new SceneObject("Soldier") { Layer = ArmyLayer };
        obj.Transform.Position = position;
        // The visual is a separate child, so the character can be given it apart from the object
        // that carries the logic.
        var visual = new SceneObject("Visual");
        visual.Transform.SetParent(obj.Transform, false);
        var body = obj.AddComponent<BodyCharacterController>();
        var life = obj.AttachComponent(new LifeHandler { initHp = hp });
        var character = obj.AddComponent<Character>();
        character.characterController = body;
        character.lifehandler = life;
        character.visual = visual;
        var finder = obj.AddComponent<TargetFinder>();
        finder.def = new TargetFinderDef { activateRadius = 10f, layerToTarget = 1 << targetLayer };
        var soldier = obj.AddComponent<SoldierBehaviour>();
        soldier.character = character;
        soldier.targetFinder = finder;
        soldier.def = new SoldierDef { moveSpeed = 3f, damageDelay = damageDelay };
        // A negative delay, the default, leaves the PlayerSoldier component out altogether. Zero
        // is a real delay and adds it.
        if (autoDestroyDelay >= 0f)
        {
            var ps = obj.AddComponent<PlayerSoldier>();
            ps.soldierBehaviour = soldier;
            ps.autoDestroyDelay = autoDestroyDelay;
        }
        obj.Transform.SetParent(Dynamic.Transform);
        return soldier;
    }

    /// <summary>
    /// Looks through the whole tree under Dynamic, so components on nested children count too, such
    /// as the sphere on a target's child.
    /// </summary>
    public int Count<T>() where T : class => Dynamic.GetComponentsInChildren<T>().Count;
}
