/*
 * Builds the small worlds the physics tests run in: a headless host, its physics system and three
 * named layers, with helpers that add ready-set objects to the host's scene. Sphere makes a
 * collider without a Rigidbody, while Body makes one that the simulation can move. ContactRecorder
 * is added to an object by a test that wants to read back its contacts.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Physics;

/// <summary>A headless engine with named layers and helpers that build bodies and colliders.</summary>
internal sealed class PhysicsTestScene
{
    /// <summary>
    /// Layer numbers, not masks: a query for enemies alone passes 1 &lt;&lt; Enemy, which is 1024.
    /// </summary>
    public const int Ground = 8;
    public const int Player = 9;
    public const int Enemy = 10;

    public PhysicsTestScene()
    {
        Host = new HeadlessHost();
        System = PhysicsSystem.For(Host.Runtime);
        System.Layers.SetName(Ground, "Ground");
        System.Layers.SetName(Player, "Player");
        System.Layers.SetName(Enemy, "Enemy");
    }

    public HeadlessHost Host { get; }

    public PhysicsSystem System { get; }

    public SceneObject Object(string name, Vector3 position, int layer = 0)
    {
        var obj = Host.Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        return obj;
    }

    public BoxCollider GroundBox(int layer = Ground)
    {
        // Centred half a unit down with a height of 1, so the top face lies at y = 0.
        var obj = Object("ground", new Vector3(0f, -0.5f, 0f), layer);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 40f);
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, int layer = 0, float radius = 0.5f, bool trigger = false)
    {
        var obj = Object(name, position, layer);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>A rigid body added before its collider, as content builders do.</summary>
    public Rigidbody Body(string name, Vector3 position, int layer = 0, bool kinematic = false, bool gravity = false)
    {
        var obj = Host.Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var rb = obj.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        // Rotation starts frozen, and gravity is off unless asked for; a test that needs a body to
        // spin clears this on the returned body.
        rb.FreezeRotation = true;
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        return rb;
    }
}

/// <summary>Records every contact callback its object receives.</summary>
internal sealed class ContactRecorder : Component
{
    /// <summary>
    /// Names are kept in the order the callbacks come, and a repeated callback adds its name again.
    /// </summary>
    public readonly List<string> Triggers = new();
    public readonly List<string> Collisions = new();

    protected internal override void OnTriggerContact(SceneObject other) => Triggers.Add(other.Name);

    protected internal override void OnCollisionContact(SceneObject other) => Collisions.Add(other.Name);
}
