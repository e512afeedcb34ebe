/*
 * Exercises the toolkit's one-instance-per-type base class and its required-component lookups on a
 * headless host. A small service that counts its own initialisations plays the singleton: the
 * tests add it to scene objects, destroy it through the runtime, and judge the result by the
 * static Instance and the host's log. Hosts are built per test, while Instance is reached through
 * the type.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

namespace ArmyRunner.Game.Tests.Toolkit;

public sealed class SampleService : UniqueInstance<SampleService>
{
    public int awakened;

    protected override void AwakeInstance() => awakened++;
}

public class UniqueInstanceTests
{
    [Fact]
    public void FirstInstanceRegistersAndADuplicateWarnsButInitialises()
    {
        var host = new HeadlessHost();
        var first = host.Scene.CreateObject("A").AddComponent<SampleService>();
        var second = host.Scene.CreateObject("B").AddComponent<SampleService>();
        Assert.Same(first, SampleService.Instance);
        Assert.Equal(1, second.awakened);
        Assert.Equal(1, host.Log.Count("There is more than one instance of type ArmyRunner.Game.Tests.Toolkit.SampleService", LogLevel.Warning));
    }

    [Fact]
    public void DestroyedSingletonReadsAsNullAndANewOneRegistersWithoutWarning()
    {
        var host = new HeadlessHost();
        var first = host.Scene.CreateObject("A").AddComponent<SampleService>();
        host.Runtime.Destroy(first.SceneObject);
        // The comparison goes through `==`, so an equality operator defined for the type decides
        // the result; Assert.Null would look at the bare reference.
        Assert.True(SampleService.Instance == null);
        var next = host.Scene.CreateObject("B").AddComponent<SampleService>();
        Assert.Same(next, SampleService.Instance);
        Assert.False(host.Log.Contains("more than one instance"));
    }

    [Fact]
    public void RequiredComponentLookupsKeepLiveReferencesAndSearchAgainForDestroyedOnes()
    {
        var host = new HeadlessHost();
        var root = host.Scene.CreateObject("Root");
        var child = host.Scene.CreateObject("Child", root.Transform);
        var owner = root.AddComponent<SampleService>();
        var deep = child.AddComponent<CoreDefProvider>();
        CoreDefProvider? found = null;
        Assert.True(ComponentsUtils.GetRequiredComponentInChildren(owner, ref found));
        Assert.Same(deep, found);
        CoreDefProvider? none = null;
        // At this point the provider sits on the child only, so a lookup limited to the owner's
        // own object has to fail.
        Assert.False(ComponentsUtils.GetRequiredComponent(owner, ref none));
        Assert.Null(none);
        var own = root.AddComponent<CoreDefProvider>();
        // Still refers to `deep` after its object is destroyed, so the lookup receives a reference
        // that is not null in C# and must replace it.
        CoreDefProvider? stale = deep;
        host.Runtime.Destroy(deep.SceneObject);
        Assert.True(ComponentsUtils.GetRequiredComponent(owner, ref stale));
        Assert.Same(own, stale);
    }
}
