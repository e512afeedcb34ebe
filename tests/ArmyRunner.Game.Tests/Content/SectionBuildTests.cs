/*
 * Compares sections built on first use with sections built straight away. One test steps a full
 * scene once and checks that the built sections are exactly those the current level placed. The
 * other builds the whole section library twice, on two hosts seeded alike, then compares the
 * random draws that follow and a text dump of each hierarchy. Describe produces that dump, so
 * anything it leaves out is not compared.
 */
using System.Globalization;
using System.Text;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Content;

/// <summary>
/// Sections are built when a level first places them: the first frame builds only the level it
/// warms up, and a section built late is the one a build at once makes, drawn from the same
/// seeded sequence.
/// </summary>
public class SectionBuildTests
{
    /// <summary>
    /// Copies def.sections into a new list before adding the initial and final sections, so the
    /// definition itself is not changed.
    /// </summary>
    private static List<Section> AllSections(CoreDef def)
    {
        var all = new List<Section>(def.sections);
        all.Add(def.initialSection!);
        all.Add(def.finalSection!);
        return all;
    }

    [Fact]
    public void TheFirstFrameBuildsTheSectionsOfItsLevelAndNoOther()
    {
        var host = new HeadlessHost(1f / 60f, seed: 3);
        string folder = Path.Combine(Path.GetTempPath(), "armyrunner-sections-" + Guid.NewGuid().ToString("N"));
        host.Runtime.Storage.SetDataFolderOverride(folder);
        var scene = GameScene.Build(host.Runtime);
        var sections = AllSections(scene.Content.CoreDef);
        // Has to run before the first step, since that step warms up a level and builds its
        // sections.
        Assert.All(sections, s => Assert.False(s.SceneObject.IsBuilt, s.SceneObject.Name + " was built with the content"));

        host.Step();

        var placed = scene.Core.CurrentLevelPrefabs;
        Assert.NotEmpty(placed);
        foreach (var s in sections)
        {
            // Comparing the two flags for equality catches both mistakes: a placed section left
            // unbuilt, and a built section nobody placed.
            Assert.True(s.SceneObject.IsBuilt == placed.Contains(s), s.SceneObject.Name + (placed.Contains(s) ? " is placed but not built" : " is built but not placed"));
        }
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Names, poses, components and placement slots of a hierarchy, one line per object.
    private static string Describe(Transform t, int depth, StringBuilder text)
    {
        // Writes the local position to three decimals in the invariant culture, so tiny float
        // noise and the machine's decimal sign do not affect the comparison. The depth becomes
        // leading spaces, which makes a child under the wrong parent show up as different text.
        var p = t.LocalPosition;
        text.Append(' ', depth).Append(t.SceneObject.Name)
            .Append(string.Create(CultureInfo.InvariantCulture, $" ({p.X:0.###}, {p.Y:0.###}, {p.Z:0.###})"));
        foreach (var c in t.SceneObject.Components)
        {
            text.Append(' ').Append(c.GetType().Name);
            if (c is PositionsDef slots)
            {
                for (int i = 0; i < slots.GetMaxCount(); i++)
                {
                    var s = slots.GetLocalPositionIndex(i);
                    text.Append(string.Create(CultureInfo.InvariantCulture, $" [{s.X:0.###} {s.Y:0.###} {s.Z:0.###}]"));
                }
            }
        }
        text.Append('\n');
        foreach (var child in t.Children)
        {
            // Children write into the same StringBuilder, so the returned string matters only to
            // the outermost caller.
            Describe(child, depth + 1, text);
        }
        return text.ToString();
    }

    [Fact]
    public void ASectionBuiltOnFirstUseIsTheOneABuildAtOnceMakesAndDrawsTheSameSequence()
    {
        var file = DefinitionLoader.Load("sections.json", GameAssets.ReadBuiltIn("sections.json"), static () => new SectionLibraryFile(), null, static (_, _) => { });
        // Makes sure the library holds at least one group that takes a seed from the host. Without
        // one, the comparison of random sequences below would prove nothing about seeds.
        Assert.Contains(file.sections, d => d.groups.Exists(g => PatternBuilder.TakesHostSeed(g.pattern)));

        var atOnceHost = new HeadlessHost(seed: 1);
        atOnceHost.Runtime.MakeCurrent();
        var atOnceLibrary = ContentLibrary.Load();
        // Seeds after the library is loaded, so draws made while loading cannot shift the
        // sequence. The late host does the same with the same number.
        atOnceHost.Runtime.Random.Seed(11);
        var atOnce = file.sections.ConvertAll(d => SectionBuilder.Build(d, atOnceLibrary, atOnceLibrary.Kit));
        int atOnceNext = atOnceHost.Runtime.Random.Range(0, int.MaxValue);
        int atOnceAfter = atOnceHost.Runtime.Random.Range(0, int.MaxValue);

        var lateHost = new HeadlessHost(seed: 1);
        lateHost.Runtime.MakeCurrent();
        var lateLibrary = ContentLibrary.Load();
        lateHost.Runtime.Random.Seed(11);
        var late = file.sections.ConvertAll(d => SectionBuilder.BuildOnFirstUse(d, lateLibrary, lateLibrary.Kit));
        // Drawn while the sections are still unbuilt. It can equal atOnceNext only if
        // BuildOnFirstUse takes its seeds from the host at once, in the same order as a direct
        // build.
        int lateNext = lateHost.Runtime.Random.Range(0, int.MaxValue);
        Assert.All(late, s => Assert.False(s.SceneObject.IsBuilt));
        late.ForEach(s => s.SceneObject.EnsureBuilt());
        // Drawn after the late builds. If EnsureBuilt took anything from the host's generator,
        // this value would move away from atOnceAfter.
        int lateAfter = lateHost.Runtime.Random.Range(0, int.MaxValue);

        Assert.Equal(atOnceNext, lateNext);
        Assert.Equal(atOnceAfter, lateAfter);
        for (int i = 0; i < atOnce.Count; i++)
        {
            Assert.Equal(Describe(atOnce[i].Transform, 0, new StringBuilder()), Describe(late[i].Transform, 0, new StringBuilder()));
        }
    }
}
