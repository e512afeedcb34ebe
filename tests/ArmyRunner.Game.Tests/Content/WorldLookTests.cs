/*
 * Checks how the world looks: the theme painted for a level, the scenery beside the track, and the
 * markers on spawner templates. Start builds a scene without the app and steps it once, and the
 * tests then read the shared kit, the render settings or the templates. Painting changes the
 * colours of the kit's shared materials, so the theme test reads them there after Warmup.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

namespace ArmyRunner.Game.Tests.Content;

public class WorldLookTests
{
    private static (HeadlessHost host, GameScene scene) Start()
    {
        var host = new HeadlessHost(seed: 5);
        var scene = GameScene.Build(host.Runtime, withApp: false);
        host.Step();
        return (host, scene);
    }

    /// <summary>
    /// The rows sit on the edges of the groups of five: 4 is the last Meadow level, 9 the last of
    /// the second group and 29 the last of the sixth. Level 30 starts the cycle again at Meadow.
    /// </summary>
    [Theory]
    [InlineData(0, "Meadow")]
    [InlineData(4, "Meadow")]
    [InlineData(9, "Autumn")]
    [InlineData(24, "Dusk")]
    [InlineData(29, "Volcano")]
    [InlineData(30, "Meadow")]
    public void EachGroupOfFiveLevelsPaintsTheWorldInItsTheme(long level, string theme)
    {
        var (_, scene) = Start();
        scene.Core.Warmup(level, 1);
        var t = LevelTheme.For(level);
        // The name is checked against the row first, so the colour checks below compare the kit
        // with a theme known to be the right one.
        Assert.Equal(theme, t.Name);
        var kit = scene.Content.Kit;
        Assert.Equal(t.Land, kit.Land.Color);
        Assert.Equal(t.Track, kit.Track.Color);
        Assert.Equal(t.Foliage, kit.Foliage.Color);
        var settings = RenderRegistry.Of(scene.Core.Runtime).Settings;
        Assert.True(settings.SkyGradient);
        Assert.Equal(t.Horizon, settings.FogColor);
        Assert.True(settings.FogEnd > settings.FogStart);
    }

    [Fact]
    public void NeighbouringThemesDiffer()
    {
        for (int i = 1; i < LevelTheme.Themes.Length; i++)
        {
            Assert.NotEqual(LevelTheme.Themes[i - 1].Land, LevelTheme.Themes[i].Land);
            Assert.NotEqual(LevelTheme.Themes[i - 1].SkyTop, LevelTheme.Themes[i].SkyTop);
        }
    }

    [Fact]
    public void SceneryIsSharedMeshesBesideTheTrackAndSameInEveryBuild()
    {
        var (_, scene) = Start();
        var meadow = scene.Content.Template("Meadow")!;
        var trees = meadow.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.SceneObject.Name == "Tree").ToList();
        Assert.True(trees.Count >= 8);
        var kit = scene.Content.Kit;
        // A tree must stand more than 6 + 1 = 7 units from the middle on either side, which leaves
        // a margin of one unit beyond the track's edge.
        float halfWidth = 6f;
        Assert.All(trees, r =>
        {
            Assert.Same(kit.Tree, r.Mesh);
            Assert.Same(kit.Foliage, r.SharedMaterial);
            Assert.True(MathF.Abs(r.Transform.LocalPosition.X) > halfWidth + 1f, "a tree stands on the track");
        });
        // Loads the content a second time and compares tree positions in order, so any unseeded
        // randomness in the scenery would fail here.
        var again = ContentLibrary.Load().Template("Meadow")!;
        var treesAgain = again.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.SceneObject.Name == "Tree").ToList();
        Assert.Equal(trees.Select(t => t.Transform.LocalPosition), treesAgain.Select(t => t.Transform.LocalPosition));
    }

    [Theory]
    [InlineData("Tower")]
    [InlineData("Garrison")]
    public void ASpawnersAuthoringMarkerIsHiddenOnceItStarts(string template)
    {
        var (host, scene) = Start();
        var tower = scene.Content.Template(template)!;
        Assert.Contains(tower.GetComponentsInChildren<DisableOnStart>(true), d => d.SceneObject.Name == "Marker");
        var copy = host.Runtime.Instantiate(tower, scene.Dynamic);
        var marker = copy.GetComponentsInChildren<DisableOnStart>(true).Single().SceneObject;
        // The copy's marker is still active before the host steps, because DisableOnStart acts
        // when the object starts. Afterwards the marker alone is off and the copy itself stays
        // active.
        Assert.True(marker.ActiveSelf);
        host.Step(2);
        Assert.False(marker.ActiveSelf);
        Assert.True(copy.ActiveSelf);
    }
}
