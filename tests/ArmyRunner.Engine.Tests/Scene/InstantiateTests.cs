using System.Numerics;

namespace ArmyRunner.Engine.Tests.Scene;

public class InstantiateTests
{
    private sealed class Tuning
    {
        public float speed = 1f;
        public SceneObject? target;
    }

    private sealed class SharedDef : DefinitionAsset
    {
    }

    private sealed class Holder : Component
    {
        public Probe? inside;
        public SceneObject? outside;
        public List<SceneObject> many = new();
        public Tuning tuning = new();
        public SharedDef? def;
        public SceneEvent onThing = new();
        [Authored]
        private int secret;
        private int notAuthored;

        public int Secret { get => secret; set => secret = value; }

        public int NotAuthored { get => notAuthored; set => notAuthored = value; }
    }

    [Fact]
    public void ReferencesInsideTheTemplatePointToTheCopyAndOutsideOnesStay()
    {
        var host = new HeadlessHost();
        var outside = host.Scene.CreateObject("Outside");
        var template = new SceneObject("T");
        var child = new SceneObject("Child");
        child.Transform.SetParent(template.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var probe = child.AddComponent<Probe>();
        var holder = template.AddComponent<Holder>();
        var def = new SharedDef();
        holder.inside = probe;
        holder.outside = outside;
        holder.many.Add(child);
        holder.many.Add(outside);
        holder.tuning.speed = 7f;
        holder.tuning.target = child;
        holder.def = def;
        holder.Secret = 42;
        holder.NotAuthored = 9;
        holder.onThing.AddListener(() => { });

        var copy = host.Runtime.Instantiate(template).GetComponent<Holder>()!;

        var copiedChild = copy.SceneObject.Transform.GetChild(0).SceneObject;
        Assert.Same(copiedChild.GetComponent<Probe>(), copy.inside);
        Assert.Same(outside, copy.outside);
        Assert.Equal(new[] { copiedChild, outside }, copy.many);
        Assert.NotSame(holder.many, copy.many);
        Assert.NotSame(holder.tuning, copy.tuning);
        Assert.Equal(7f, copy.tuning.speed);
        Assert.Same(copiedChild, copy.tuning.target);
        Assert.Same(def, copy.def);
        Assert.Equal(42, copy.Secret);
        Assert.Equal(0, copy.NotAuthored);
        Assert.Equal(0, copy.onThing.ListenerCount);
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.Transform.LocalPosition);
    }

    [Fact]
    public void InactiveTemplateGivesInactiveCopyWithoutCreation()
    {
        var host = new HeadlessHost();
        var journal = new Journal();
        var template = new SceneObject("T");
        var probe = template.AddComponent<Probe>();
        probe.journal = journal;
        probe.tag = "t";
        template.SetActive(false);
        var copy = host.Runtime.Instantiate(template);
        Assert.False(copy.ActiveInHierarchy);
        Assert.Empty(journal.Notes);
        copy.SetActive(true);
        Assert.Equal(new[] { "t:create", "t:enable" }, journal.Notes);
    }

    [Fact]
    public void ReparentingKeepsWorldPoseOrLocalPoseOnRequest()
    {
        var host = new HeadlessHost();
        var a = host.Scene.CreateObject("A");
        a.Transform.Position = new Vector3(10, 0, 0);
        a.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var b = host.Scene.CreateObject("B");
        b.Transform.Position = new Vector3(10, 0, 5);
        b.Transform.SetParent(a.Transform, true);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 5), b.Transform.Position) < 1e-4f);
        var c = host.Scene.CreateObject("C");
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        c.Transform.SetParent(a.Transform, false);
        // Local (0,0,1) under a parent turned 90 degrees: one unit along world +X.
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), c.Transform.Position) < 1e-4f);
    }
}
