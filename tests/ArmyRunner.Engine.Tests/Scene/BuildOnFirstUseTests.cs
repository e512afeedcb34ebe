/*
 * Checks templates that register a build callback with `BuildOnFirstUse` instead of having their
 * content from the start. The callback runs on `EnsureBuilt` or on the first `Instantiate`,
 * whichever comes first, and fills the template itself, so later copies find the content already
 * there. A `builds` list or a counter records each run of the callback, which is how the tests
 * prove it ran once.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.Scene;

/// <summary>A template whose content is left to its first use is built once, before its first copy, and copies carry that content.</summary>
public class BuildOnFirstUseTests
{
    /// <summary>
    /// Makes a template that gets one child with a `Probe` when built. Each build adds the root's
    /// name to `builds`, so two entries would mean a second build.
    /// </summary>
    private static SceneObject Deferred(List<string> builds)
    {
        var template = new SceneObject("Deferred");
        template.BuildOnFirstUse(root =>
        {
            builds.Add(root.Name);
            var child = new SceneObject("Built");
            child.Transform.SetParent(root.Transform, false);
            child.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
            child.AddComponent<Probe>();
        });
        return template;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBuildRunsOnceBeforeTheFirstCopyAndEveryCopyCarriesIt(bool askedFirst)
    {
        var host = new HeadlessHost();
        var builds = new List<string>();
        var template = Deferred(builds);
        Assert.False(template.IsBuilt);
        Assert.Empty(builds);
        Assert.Empty(template.Transform.Children);

        if (askedFirst)
        {
            // In this case the build is forced ahead of copying, and the first `Instantiate` must
            // then not build again.
            template.EnsureBuilt();
            Assert.True(template.IsBuilt);
        }
        var first = host.Runtime.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var second = host.Runtime.Instantiate(template);
        // Asking again after two copies must leave `builds` at one entry.
        template.EnsureBuilt();

        Assert.Equal(new[] { "Deferred" }, builds);
        Assert.True(template.IsBuilt);
        foreach (var copy in new[] { first, second })
        {
            var child = Assert.Single(copy.Transform.Children);
            Assert.Equal("Built", child.SceneObject.Name);
            Assert.NotNull(child.SceneObject.GetComponent<Probe>());
        }
        // The child's local (0,0,4) under a copy placed at (10,0,0) with no turn gives world
        // (10,0,4).
        Assert.Equal(new Vector3(10f, 0f, 4f), first.Transform.Children[0].Position);
    }

    [Fact]
    public void AnObjectWithNothingLeftToBuildIsBuiltAndABuildThatFailsIsNotRetried()
    {
        var host = new HeadlessHost();
        var plain = new SceneObject("Plain");
        Assert.True(plain.IsBuilt);
        plain.EnsureBuilt();

        int runs = 0;
        var failing = new SceneObject("Failing");
        failing.BuildOnFirstUse(_ =>
        {
            runs++;
            throw new InvalidOperationException("broken content");
        });
        // The build's exception reaches the caller of the first `Instantiate`. The template then
        // counts as built, so the second call succeeds and yields a copy without children, with
        // `runs` still 1.
        Assert.Throws<InvalidOperationException>(() => host.Runtime.Instantiate(failing));
        var copy = host.Runtime.Instantiate(failing);

        Assert.Equal(1, runs);
        Assert.True(failing.IsBuilt);
        Assert.Empty(copy.Transform.Children);
    }
}
