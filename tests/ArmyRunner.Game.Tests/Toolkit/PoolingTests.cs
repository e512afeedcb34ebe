/*
 * Tests the life of pooled objects: handing out, releasing, reusing, preloading, clearing and
 * timed release. Setup makes a coin template outside the scene and a manager inside it; the tests
 * then go through the static PoolsManager methods, which find the pool belonging to the template
 * they are given. A released instance is switched off and parked for the next request. Without a
 * living manager, the same calls fall back to plain creation and destruction.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.Pooling;

namespace ArmyRunner.Game.Tests.Toolkit;

public class PoolingTests
{
    /// <summary>
    /// Sits on the coin template, so a copy carries its own counts of how often the pool handed it
    /// out and took it back.
    /// </summary>
    private sealed class ResetCounter : Component, PooledObjectListener
    {
        public int resets;
        public int releases;

        public void OnReset() => resets++;

        public void OnRelease() => releases++;
    }

    private static (HeadlessHost host, PoolsManager manager, PooledObject coin) Setup(int preload = 0)
    {
        var host = new HeadlessHost();
        var coin = new SceneObject("Coin");
        var pooled = coin.AddComponent<PooledObject>();
        coin.AddComponent<ResetCounter>();
        // The manager is assembled outside the scene and added last, so the container and the
        // preload list are set before it starts and fills its pools.
        var managerObj = new SceneObject("Pools");
        var manager = managerObj.AddComponent<PoolsManager>();
        var container = new SceneObject("Parked");
        container.Transform.SetParent(managerObj.Transform, false);
        manager.poolsContainer = container.Transform;
        if (preload > 0)
        {
            manager.preloadPrefabs.Add(new PoolsManager.PreloadPrefab { prefab = pooled, preloadCount = preload });
        }
        host.Scene.Add(managerObj);
        return (host, PoolsManager.Instance!, pooled);
    }

    [Fact]
    public void FirstRequestNamesTheCopyAndAReleasedOneIsReused()
    {
        var (host, _, coin) = Setup();
        var parent = host.Scene.CreateObject("Parent").Transform;
        var first = PoolsManager.InstantiatePrefab(coin, parent, startActive: true);
        // The name is the template's name plus a running number that starts at 0.
        Assert.Equal("Coin_0", first.Name);
        PoolsManager.ReleaseObject(first.SceneObject);
        Assert.False(first.SceneObject.ActiveSelf);
        var again = PoolsManager.InstantiatePrefab(coin, parent, startActive: true);
        Assert.Same(first, again);
        Assert.Same(parent, again.Transform.Parent);
        // Two resets, one per hand-out including the first, against a single release in between.
        Assert.Equal(2, again.GetComponent<ResetCounter>()!.resets);
        Assert.Equal(1, again.GetComponent<ResetCounter>()!.releases);
    }

    /// <summary>
    /// Free instances form a queue: a was parked before b, so a is handed out first.
    /// </summary>
    [Fact]
    public void OldestParkedInstanceComesBackFirst()
    {
        var (host, _, coin) = Setup();
        var parent = host.Scene.CreateObject("Parent").Transform;
        var a = PoolsManager.InstantiatePrefab(coin, parent);
        var b = PoolsManager.InstantiatePrefab(coin, parent);
        PoolsManager.ReleaseObject(a.SceneObject);
        PoolsManager.ReleaseObject(b.SceneObject);
        Assert.Same(a, PoolsManager.InstantiatePrefab(coin, parent));
        Assert.Same(b, PoolsManager.InstantiatePrefab(coin, parent));
    }

    /// <summary>
    /// Preloaded copies count towards the pool's total at once and wait inactive under the
    /// container, numbered in order of creation.
    /// </summary>
    [Fact]
    public void PreloadParksNamedInactiveCopies()
    {
        var (_, manager, coin) = Setup(preload: 3);
        var pool = manager.GetPoolFromPrefab(coin);
        Assert.Equal(3, pool.totalObjectsCount);
        Assert.Equal(new[] { "Coin_0", "Coin_1", "Coin_2" }, pool.freeObjects.Select(p => p.Name));
        Assert.All(pool.freeObjects, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.All(pool.freeObjects, p => Assert.Same(manager.poolsContainer, p.Transform.Parent));
    }

    [Fact]
    public void ReleasingTwiceWarnsOnceAndPlainObjectsAreDestroyed()
    {
        var (host, _, coin) = Setup();
        var item = PoolsManager.InstantiatePrefab(coin, null);
        PoolsManager.ReleaseObject(item.SceneObject);
        // The second release of an instance that is no longer in use is refused with a warning, so
        // it cannot be parked twice and given to two users.
        PoolsManager.ReleaseObject(item.SceneObject);
        Assert.Equal(1, host.Log.Count("Releasing a non used object", LogLevel.Warning));
        // An object without a PooledObject has no pool to return to, so releasing it destroys it.
        var plain = host.Scene.CreateObject("Plain");
        PoolsManager.ReleaseObject(plain);
        Assert.True(plain == null);
    }

    [Fact]
    public void WithoutManagerPooledTemplatesAreCreatedPlainlyAfterAWarning()
    {
        var host = new HeadlessHost();
        var coin = new SceneObject("Coin").AddComponent<PooledObject>();
        var copy = PoolsManager.InstantiatePrefab(coin, null, startActive: true);
        Assert.True(host.Log.Contains("Trying to instantiate a pooled object whereas ther is no PoolsManager in the scene", LogLevel.Warning));
        // A PoolId of -1 marks a copy that belongs to no pool.
        Assert.Equal(-1, copy.PoolId);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void ADestroyedManagerCountsAsAbsent()
    {
        // Its registration outlives it, but nothing may be parked in or timed by a destroyed manager.
        var (host, manager, coin) = Setup();
        host.Runtime.Destroy(manager.SceneObject);
        var copy = PoolsManager.InstantiatePrefab(coin, null, startActive: true);
        Assert.True(host.Log.Contains("Trying to instantiate a pooled object whereas ther is no PoolsManager in the scene", LogLevel.Warning));
        Assert.Equal(-1, copy.PoolId);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        var late = PoolsManager.InstantiatePrefab(coin, null, startActive: true);
        // No manager is left to count the second down, so the object is destroyed immediately
        // instead of after the delay.
        PoolsManager.DelayReleaseObject(late.SceneObject, 1f);
        Assert.True(late == null);
        PoolsManager.ReleaseObject(copy.SceneObject);
        Assert.True(copy == null);
    }

    [Fact]
    public void ReleaseAllPooledChildrenAndClearDestroyWithoutWarnings()
    {
        var (host, manager, coin) = Setup();
        var parent = host.Scene.CreateObject("Parent").Transform;
        var a = PoolsManager.InstantiatePrefab(coin, parent, startActive: true);
        // The inactive copy matters: releasing all children must also find those that are switched
        // off.
        var b = PoolsManager.InstantiatePrefab(coin, parent, startActive: false);
        PoolsManager.ReleaseAllPooledChildren(parent);
        Assert.Equal(0, parent.ChildCount);
        Assert.False(a.Used || b.Used);
        var c = PoolsManager.InstantiatePrefab(coin, parent, startActive: true);
        // Clear destroys instances in use as well as parked ones and marks this as intended, so no
        // warning follows. The frame run next gives such a warning the chance to appear before the
        // log is checked.
        manager.Clear();
        host.Step();
        Assert.True(c == null && a == null);
        Assert.False(host.Log.Contains("destroyed whereas not ready"));
        // Destroying a pooled object by hand is reported.
        var d = PoolsManager.InstantiatePrefab(coin, parent, startActive: true);
        host.Runtime.Destroy(d.SceneObject);
        host.Step();
        // The name is Coin_0 again because numbering restarts once the pool has been cleared.
        Assert.True(host.Log.Contains("Pooled object Coin_0destroyed whereas not ready. You should not destroy a pooled , but use the PoolsManager", LogLevel.Warning));
    }

    [Fact]
    public void DelayedDestroyReleasesAfterItsDelayAndCountsAgainWhenReused()
    {
        var (host, _, _) = Setup();
        var fx = new SceneObject("Fx");
        var pooled = fx.AddComponent<PooledObject>();
        fx.AddComponent<DelayedDestroy>().delay = 0.5f;
        var item = PoolsManager.InstantiatePrefab(pooled, null, startActive: true);
        // Half a second is 30 frames of 1/60 s: released on the 30th.
        host.Step(29);
        Assert.True(item.Used);
        host.Step(1);
        Assert.False(item.Used);
        var again = PoolsManager.InstantiatePrefab(pooled, null, startActive: true);
        // The same instance comes back, and its timer must start from zero: it again lasts 29
        // frames and goes on the 30th. Time carried over from the first use would release it
        // early.
        Assert.Same(item, again);
        host.Step(29);
        Assert.True(again.Used);
        host.Step(1);
        Assert.False(again.Used);
    }

    /// <summary>
    /// The spawner's child lives and dies with its holder: releasing the holder also sends the coin
    /// back to the coin pool, leaving no children. On reuse the spawner asks for a coin again and
    /// receives the same one, which shows that it was parked and not destroyed.
    /// </summary>
    [Fact]
    public void PrefabSpawnerKeepsOneChildAndRespawnsOnReuse()
    {
        var (host, _, coin) = Setup();
        var holder = new SceneObject("Holder");
        holder.AddComponent<PooledObject>();
        var spawner = holder.AddComponent<PrefabSpawner>();
        spawner.prefab = coin.Transform;
        var item = PoolsManager.InstantiatePrefab(holder.GetComponent<PooledObject>()!, null, startActive: true);
        var child = Assert.Single(item.Transform.Children);
        Assert.Equal("Coin_0", child.Name);
        PoolsManager.ReleaseObject(item.SceneObject);
        Assert.Equal(0, item.Transform.ChildCount);
        // The released instance itself is passed here in place of the original template.
        var again = PoolsManager.InstantiatePrefab(item.GetComponent<PooledObject>()!, null, startActive: true);
        Assert.Same(child, Assert.Single(again.Transform.Children));
        _ = host;
    }
}
