/*
 * Checks the debug lines that a running game scene reports through EngineStats: match state, level
 * and seed, fighters, score and coins, and the view. xUnit builds a new instance for each test, so
 * the constructor gives every test its own headless host, scene and data folder, and Dispose takes
 * them down. The tests change the scene through its core, score, saved data or objects, then call
 * Lines, which collects the text afresh, or Fighters, which parses the fighters line into numbers.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Content;

public sealed class DebugInfoLinesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "armyrunner-debuglines-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host = new(seed: 5);
    private readonly GameScene scene;

    public DebugInfoLinesTests()
    {
        // Storage gets the temporary folder and the game's assets before the scene is built, so
        // the build and the first step already work with them.
        host.Runtime.Storage.SetDataFolderOverride(folder);
        host.Runtime.Storage.Resources.Register(GameAssets.Assembly);
        scene = GameScene.Build(host.Runtime);
        // The app's first frame leaves to the menu: the saved level warms up.
        host.Step();
    }

    public void Dispose()
    {
        host.Runtime.Shutdown();
        // Directory.Delete throws on a missing folder, and nothing in this class creates it
        // itself.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    private List<string> Lines()
    {
        var lines = new List<string>();
        EngineStats.Of(host.Runtime).CollectDebugLines(lines, host.Log);
        return lines;
    }

    /// <summary>
    /// Requires exactly one fighters line, and the anchored pattern rejects extra text. The total
    /// must equal its parts: "fighters 5 (3 soldiers, 2 enemies)" gives (3, 2).
    /// </summary>
    private (int Soldiers, int Enemies) Fighters()
    {
        var line = Assert.Single(Lines(), l => l.StartsWith("fighters ", StringComparison.Ordinal));
        var m = Regex.Match(line, @"^fighters (\d+) \((\d+) soldiers, (\d+) enemies\)$");
        Assert.True(m.Success, line);
        int soldiers = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        int enemies = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.Equal(soldiers + enemies, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        return (soldiers, enemies);
    }

    [Fact]
    public void AWarmedUpLevelShowsItsStateLevelSeedScoreAndCoins()
    {
        var core = scene.Core;
        scene.SavedData!.SavedData.inventory.SetCount(SavedDataTUType.CURRENCY, 42);
        var lines = Lines();
        Assert.Equal(5, lines.Count);
        Assert.Equal("match GS_WARMUP", lines[0]);
        Assert.Equal($"level 1 (index 0), seed {core.CurrentSeed}", lines[1]);
        Assert.StartsWith("fighters ", lines[2], StringComparison.Ordinal);
        Assert.Equal("score 0, coins 42", lines[3]);
        Assert.StartsWith("view at leader: top ", lines[4], StringComparison.Ordinal);

        // Warmup takes the zero-based index, so 4 is shown as level 5. The coins set above must
        // still read 42 after the new warm-up.
        core.Warmup(4, 991);
        host.Step();
        scene.Score.IncScore(7, null, ScoreController.ScoreType.DEFAULT_SCORE);
        lines = Lines();
        Assert.Contains("level 5 (index 4), seed 991", lines);
        Assert.Contains("score 7, coins 42", lines);
    }

    [Fact]
    public void EveryMatchStateIsShownByName()
    {
        var core = scene.Core;
        Assert.Contains("match GS_WARMUP", Lines());
        core.Go();
        Assert.Contains("match GS_STARTED", Lines());
        // The end states are set straight on the state machine, so no match has to be played to
        // its end.
        core.GameStateMachine.SetState(core.GS_WON);
        Assert.Contains("match GS_WON", Lines());
        core.GameStateMachine.SetState(core.GS_GAME_OVER);
        Assert.Contains("match GS_GAME_OVER", Lines());
    }

    [Fact]
    public void BeforeTheFirstWarmupThereIsNoStateAndNoCoins()
    {
        var bare = new HeadlessHost(seed: 5);
        // Without the app, the first step warms up no level: the state reads none and the coins
        // n/a, not 0, while the level and score are still shown.
        var tool = GameScene.Build(bare.Runtime, withApp: false);
        bare.Step();
        var lines = new List<string>();
        EngineStats.Of(bare.Runtime).CollectDebugLines(lines, bare.Log);
        Assert.Equal("match none", lines[0]);
        Assert.Equal($"level 1 (index 0), seed {tool.Core.CurrentSeed}", lines[1]);
        Assert.Contains("score 0, coins n/a", lines);
    }

    [Fact]
    public void FightersCountTheLivingSoldiersAndEnemiesOfTheMatch()
    {
        // Level 1 brings its own enemies, so later counts are measured against this baseline.
        var (soldiers0, enemies0) = Fighters();
        Assert.Equal(0, soldiers0);
        Assert.True(enemies0 > 0, "level 1 places enemies at warm-up");

        var soldier = scene.Content.Template<PlayerSoldier>("Soldier")!;
        var enemy = scene.Content.Template<EnemySoldier>("Enemy")!;
        var placed = new List<PlayerSoldier>();
        for (int i = 0; i < 3; i++)
        {
            placed.Add(host.Runtime.Instantiate(soldier, scene.Dynamic));
        }
        host.Runtime.Instantiate(enemy, scene.Dynamic);
        host.Runtime.Instantiate(enemy, scene.Dynamic);
        host.Step();
        Assert.Equal((3, enemies0 + 2), Fighters());

        // A fighter at 0 hit points is no longer counted, even before it is removed.
        placed[0].soldierBehaviour!.character!.lifehandler!.CurrentHp = 0;
        Assert.Equal((2, enemies0 + 2), Fighters());
        // No step runs before the next check, so a destroyed soldier must drop out at once,
        // leaving only placed[2] counted.
        host.Runtime.Destroy(placed[1].SceneObject);
        Assert.Equal((1, enemies0 + 2), Fighters());
    }

    [Fact]
    public void LinesStopWhenTheComponentIsDisabled()
    {
        var info = scene.Root.GetComponentInChildren<DebugInfoLines>()!;
        info.Enabled = false;
        // The list is wholly empty, so this component is the source of all five lines in this
        // host.
        Assert.Empty(Lines());
        info.Enabled = true;
        Assert.Equal(5, Lines().Count);
    }
}
