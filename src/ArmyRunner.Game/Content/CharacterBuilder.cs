using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// Builds the parts every fighter shares: an upright body on the ground plane, life, facing
/// and animation, an attackable target and a target finder, and a low-poly model.
/// </summary>
public static class CharacterBuilder
{
    public sealed record Parts(SceneObject Root, Character Character, LifeHandler Life, TargetFinder Finder, SceneObject Visual, SceneObject Body);

    public static Parts Build(string name, int layer, int targetMask, UnitTuning t, ContentKit kit, bool playerTeam, FX? deathFx)
    {
        var root = new SceneObject(name) { Layer = layer };
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        rb.FreezePositionY = true;
        rb.Mass = 1f;
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = t.radius * t.size;
        collider.Center = new Vector3(0f, t.radius * t.size, 0f);
        // Right after the collider: finders look it up from every collider they see, and a
        // lookup walks the object's components in order.
        var target = root.AddComponent<SoldierTarget>();
        target.LockTargetOnceTargeted = t.lockTarget;
        var controller = root.AddComponent<BodyCharacterController>();
        controller.body = rb;
        var life = root.AddComponent<LifeHandler>();
        life.initHp = t.hp;
        life.dieOnObstacles = t.dieOnObstacles;
        life.deathFx = deathFx;
        target.lifehandler = life;

        var visual = Child(root, "Visual");
        visual.Transform.LocalScale = new Vector3(t.size);
        target.scaleTransform = visual;
        var body = Child(visual, "Body");
        body.Transform.LocalPosition = new Vector3(0f, 0.82f, 0f);
        Renderer(body, playerTeam ? kit.PlayerFigure : kit.EnemyFigure, kit.Lit);
        // One call per leg, not a loop over (name, x) tuples: a tuple holding a float is
        // framework code compiled at start-up.
        Leg(visual, "LegL", -0.12f, playerTeam ? kit.PlayerLeg : kit.EnemyLeg, kit);
        Leg(visual, "LegR", 0.12f, playerTeam ? kit.PlayerLeg : kit.EnemyLeg, kit);
        var arm = Child(body, "Arm");
        arm.Transform.LocalPosition = new Vector3(0.38f, 0.12f, 0.18f);
        Renderer(arm, playerTeam ? kit.PlayerArm : kit.EnemyArm, kit.Lit, shadows: false);

        var anim = root.AddComponent<Animator>();
        anim.Controller = kit.Walker;
        // Crowds run to thousands: far and unseen fighters animate less often.
        anim.cullingMode = AnimatorCullingMode.ThinWhenFarOrUnseen;
        var character = root.AddComponent<Character>();
        character.characterController = controller;
        character.lifehandler = life;
        character.visual = visual;
        character.anim = anim;
        character.disableAnimOnStop = true;

        var finder = root.AddComponent<TargetFinder>();
        finder.def = new TargetFinderDef
        {
            activateRadius = t.activateRadius,
            layerToTarget = targetMask,
            maxCheckDelay = t.maxCheckDelay,
        };
        return new Parts(root, character, life, finder, visual, body);
    }

    public static SoldierBehaviour AddFighting(Parts parts, UnitTuning t)
    {
        var behaviour = parts.Root.AddComponent<SoldierBehaviour>();
        behaviour.character = parts.Character;
        behaviour.targetFinder = parts.Finder;
        behaviour.def = new SoldierDef { moveSpeed = t.moveSpeed, damageDelay = t.damageDelay };
        return behaviour;
    }

    private static void Leg(SceneObject visual, string name, float x, Mesh mesh, ContentKit kit)
    {
        var leg = Child(visual, name);
        leg.Transform.LocalPosition = new Vector3(x, ContentKit.LegLength, 0f);
        Renderer(leg, mesh, kit.Lit, shadows: false);
    }

    public static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name) { Layer = parent.Layer };
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    public static MeshRenderer Renderer(SceneObject obj, Mesh mesh, Material material, bool shadows = true)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = shadows;
        return r;
    }
}
