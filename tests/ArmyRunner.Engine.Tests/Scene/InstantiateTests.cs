/*
 * Checks what `Instantiate` puts into a copy: which fields are cloned, shared or left at their
 * defaults, which transform its components report, and where it stands when it goes live.
 * Templates are objects made with `new SceneObject`, outside the scene, and a headless host turns
 * them into live copies. The nested component types carry one field for each copying rule, so
 * identity checks (`Same`, `NotSame`) on them tell a remapped or cloned reference from a shared
 * one.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Scene;

public class InstantiateTests
{
    /// <summary>
    /// A plain class, neither component nor asset: copying must clone it and remap the `target`
    /// inside the clone.
    /// </summary>
    private sealed class Tuning
    {
        public float speed = 1f;
        public SceneObject? target;
    }

    /// <summary>
    /// A definition asset: copies must keep the very same instance instead of cloning it.
    /// </summary>
    private sealed class SharedDef : DefinitionAsset
    {
    }

    /// <summary>
    /// Gathers the field kinds that copying treats differently: references into and out of the
    /// template, a list, a plain record, a shared asset, an event, and private fields with and
    /// without `[Authored]`.
    /// </summary>
    private sealed class Holder : Component
    {
        public Probe? inside;
        public SceneObject? outside;
        public List<SceneObject> many = new();
        public Tuning tuning = new();
        public SharedDef? def;
        public SceneEvent onThing = new();
        /// <summary>
        /// The attribute makes this private field part of the copy; `notAuthored` lacks it and
        /// starts from its default in the copy.
        /// </summary>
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
        // One list holds both kinds of reference, so the mapping has to be decided per element:
        // `child` becomes the copied child while `outside` stays.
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
        // List and record must be new instances, or a change made through one copy would show in
        // the template and the other copies.
        Assert.NotSame(holder.many, copy.many);
        Assert.NotSame(holder.tuning, copy.tuning);
        Assert.Equal(7f, copy.tuning.speed);
        Assert.Same(copiedChild, copy.tuning.target);
        Assert.Same(def, copy.def);
        Assert.Equal(42, copy.Secret);
        // The template held 9, but an unmarked private field is not carried over, so the copy has
        // 0. Likewise the listener added above does not follow the event into the copy.
        Assert.Equal(0, copy.NotAuthored);
        Assert.Equal(0, copy.onThing.ListenerCount);
        Assert.Equal(new Vector3(1, 2, 3), copiedChild.Transform.LocalPosition);
    }

    /// <summary>
    /// The fields compared for both ways of copying. They live in a base class so that one test
    /// body can fill and read either subclass.
    /// </summary>
    private abstract class TierHolder : Component
    {
        public SceneObject?[] objects = [];
        public Tuning[] tunings = [];
        public List<Tuning> tuningList = new();
        public int[] numbers = [];
        public Vector3 offset;
        public string? label;
        public SharedDef? def;
    }

    /// <summary>
    /// Used only by the case that makes a single copy. Having its own type keeps the other case's
    /// many copies from pushing it over the compile threshold, whatever order the cases run in.
    /// </summary>
    private sealed class FirstCopies : TierHolder
    {
    }

    /// <summary>
    /// Copied more often than the threshold, so that its last copy comes from the compiled copier.
    /// </summary>
    private sealed class ManyCopies : TierHolder
    {
    }

    /// <summary>
    /// A type's first copies are made by reflection and later ones by a compiled copy: both must
    /// map references into the copy, copy lists, arrays and records, and share definitions alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EarlyAndCompiledCopiesCopyFieldsAlike(bool afterCompiling)
    {
        var host = new HeadlessHost();
        var outside = host.Scene.CreateObject("Outside");
        var template = new SceneObject("T");
        var child = new SceneObject("Child");
        child.Transform.SetParent(template.Transform, false);
        TierHolder holder = afterCompiling ? template.AddComponent<ManyCopies>() : template.AddComponent<FirstCopies>();
        var def = new SharedDef();
        // The null entry checks that an empty slot stays null and keeps its position.
        holder.objects = [child, outside, null];
        holder.tunings = [new Tuning { speed = 3f, target = child }];
        holder.tuningList.Add(new Tuning { speed = 5f, target = outside });
        holder.numbers = [4, 5, 6];
        holder.offset = new Vector3(1f, 2f, 3f);
        holder.label = "x";
        holder.def = def;

        // Past the start-up threshold, so the copy is compiled whether or not an engine has shown a frame.
        int copies = afterCompiling ? FieldCopier.CompileAfterAtStartUp + 2 : 1;
        // Only the last copy is kept and checked, since the earlier ones may still come from
        // reflection.
        SceneObject made = null!;
        for (int i = 0; i < copies; i++)
        {
            made = host.Runtime.Instantiate(template);
        }

        var copy = made.GetComponent<TierHolder>()!;
        var copiedChild = made.Transform.GetChild(0).SceneObject;
        Assert.Equal(new SceneObject?[] { copiedChild, outside, null }, copy.objects);
        Assert.NotSame(holder.objects, copy.objects);
        // Checks the element as well as the array: a new array holding the template's own `Tuning`
        // would still share state.
        Assert.NotSame(holder.tunings[0], copy.tunings[0]);
        Assert.Equal(3f, copy.tunings[0].speed);
        Assert.Same(copiedChild, copy.tunings[0].target);
        Assert.NotSame(holder.tuningList, copy.tuningList);
        Assert.NotSame(holder.tuningList[0], copy.tuningList[0]);
        Assert.Equal(5f, copy.tuningList[0].speed);
        Assert.Same(outside, copy.tuningList[0].target);
        Assert.Equal(new[] { 4, 5, 6 }, copy.numbers);
        Assert.NotSame(holder.numbers, copy.numbers);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.offset);
        Assert.Equal("x", copy.label);
        Assert.Same(def, copy.def);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryComponentOfACopyReportsTheCopysTransform(bool fromComponent)
    {
        var host = new HeadlessHost();
        var template = new SceneObject("T");
        var child = new SceneObject("Child");
        child.Transform.SetParent(template.Transform, false);
        template.AddComponent<Holder>();
        child.AddComponent<Probe>();

        // The component overload returns the copied component, whose object is the root of the
        // copy, so both cases go on with the same kind of value.
        var copy = fromComponent
            ? host.Runtime.Instantiate(template.GetComponent<Holder>()!).SceneObject
            : host.Runtime.Instantiate(template);
        var copiedChild = copy.Transform.GetChild(0).SceneObject;

        foreach (var (obj, original) in new[] { (copy, template), (copiedChild, child) })
        {
            Assert.NotSame(original.Transform, obj.Transform);
            // A transform is itself a component, so its own `Transform` must lead back to itself
            // and not to the template's.
            Assert.Same(obj.Transform, obj.Transform.Transform);
            var components = new List<Component>();
            obj.GetComponents(components);
            // Guards the loop below: without a second component it would prove nothing beyond the
            // transform.
            Assert.True(components.Count >= 2, "the transform and one more component");
            foreach (var component in components)
            {
                Assert.Same(obj, component.SceneObject);
                Assert.Same(obj.Transform, component.Transform);
            }
        }
        // A component added after copying must get the copy's transform too.
        Assert.Same(copy.Transform, copy.AddComponent<Probe>().Transform);
    }

    [Fact]
    public void InactiveTemplateGivesInactiveCopyWithoutCreation()
    {
        var host = new HeadlessHost();
        var journal = new Journal();
        var template = new SceneObject("T");
        var probe = template.AddComponent<Probe>();
        // The journal is an asset, so the copy's probe writes to this same list and its callbacks
        // can be read here.
        probe.journal = journal;
        probe.tag = "t";
        template.SetActive(false);
        var copy = host.Runtime.Instantiate(template);
        Assert.False(copy.ActiveInHierarchy);
        Assert.Empty(journal.Notes);
        // Creation was held back while the copy was inactive, so the first activation brings
        // create and then enable.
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
        // True keeps the world pose, so b stays at (10,0,5) and its local pose is what changes.
        // With false, used for c below, the local pose is kept and the world position follows the
        // parent.
        b.Transform.SetParent(a.Transform, true);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 5), b.Transform.Position) < 1e-4f);
        var c = host.Scene.CreateObject("C");
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        c.Transform.SetParent(a.Transform, false);
        // Local (0,0,1) under a parent turned 90 degrees: one unit along world +X.
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), c.Transform.Position) < 1e-4f);
    }

    // Where the copy's body stands the moment its creation callbacks run.
    private sealed class BodyAtEnable : Component
    {
        /// <summary>
        /// Starts as NaN so that a callback that never ran fails the test: a distance to NaN is
        /// NaN, and comparing it with the tolerance gives false.
        /// </summary>
        public Vector3 seen = new(float.NaN);

        protected internal override void OnEnable() => seen = GetComponent<Rigidbody>()!.Position;
    }

    [Theory]
    [InlineData("world pose")]
    [InlineData("world position")]
    [InlineData("local pose")]
    [InlineData("component, world pose")]
    [InlineData("component, local pose")]
    public void ACopyPlacedAtInstantiationGoesLiveWhereItWasPlaced(string how)
    {
        var host = new HeadlessHost();
        // The parent is moved and turned, and the template has an offset of its own, so mixing up
        // local and world values or keeping the template's pose would end far from the target.
        var parent = host.Scene.CreateObject("Parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var template = new SceneObject("T");
        template.Transform.LocalPosition = new Vector3(1, 0, 1);
        template.AddComponent<Rigidbody>().UseGravity = false;
        template.AddComponent<SphereCollider>();
        var probe = template.AddComponent<BodyAtEnable>();
        var target = new Vector3(20, 0, -30);
        var turn = MathUtil.Euler(0, 45, 0);
        // The target seen from the parent: the world offset (-80,0,-30) becomes about (30,0,-80)
        // under the 90 degree turn. The local cases pass this point and must end at the same world
        // position as the others.
        var local = parent.Transform.InverseTransformPoint(target);
        var copy = how switch
        {
            "world pose" => host.Runtime.Instantiate(template, target, turn, parent.Transform),
            "world position" => host.Runtime.Instantiate(template, target, parent.Transform),
            "local pose" => host.Runtime.InstantiateLocal(template, parent.Transform, local, turn),
            "component, world pose" => host.Runtime.Instantiate(probe, target, turn, parent.Transform).SceneObject,
            _ => host.Runtime.InstantiateLocal(probe, parent.Transform, local, turn).SceneObject,
        };
        // Read from the callback, not after the call, so a body that was enabled at the template's
        // pose and moved afterwards would be caught.
        var seen = copy.GetComponent<BodyAtEnable>()!.seen;
        Assert.True(Vector3.Distance(target, seen) < 1e-3f, $"{how}: the body went live at {seen}, not at {target}");
        Assert.True(Vector3.Distance(target, copy.Transform.Position) < 1e-3f);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }
}
