namespace ArmyRunner.Game.Tests;

/// <summary>
/// The game's sources keep their shape: folders use only the folders below them, and no null test
/// on an engine object skips the engine's liveness operator. Each rule is checked on the real
/// sources, and on a small planted fixture that shows the rule reports a fault by file and line.
/// </summary>
public sealed class GameStructureTests
{
    private static readonly Lazy<GameSourceChecker> Game = new(GameSourceChecker.ForGameSources);

    /// <summary>
    /// Test classes run one after another, and compiling the game takes a second or two: start it
    /// on a spare core when the test assembly loads, so the checks below mostly find it done.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void StartCheckingEarly()
    {
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                Game.Value.CompileErrors();
                Game.Value.FolderOrderViolations();
                Game.Value.LivenessViolations();
            }
            catch (Exception)
            {
                // The test that reads the same lazy value reports the failure.
            }
        });
    }

    [Fact]
    public void GameSourcesCompileForTheChecks()
    {
        Assert.Empty(Game.Value.CompileErrors());
    }

    [Fact]
    public void EveryFolderIsInTheOrderAndTheOrderHoldsIt()
    {
        var folders = GameSourceChecker.ReadGameSources().Select(f => GameSourceChecker.FolderOf(f.Path)).Distinct().ToList();
        Assert.All(folders, f => Assert.Contains(f, GameSourceChecker.FolderOrder));
        Assert.Contains("Toolkit", folders);
        Assert.Contains("Match", folders);
    }

    [Fact]
    public void NoFolderUsesAFolderAboveIt()
    {
        var violations = Game.Value.FolderOrderViolations();
        Assert.True(violations.Count == 0, string.Join('\n', violations));
    }

    [Fact]
    public void NoNullTestOnAnEngineObjectSkipsLiveness()
    {
        var violations = Game.Value.LivenessViolations();
        Assert.True(violations.Count == 0, string.Join('\n', violations));
    }

    [Theory]
    [InlineData("Toolkit/Planted.cs", "Match/CoreController.cs",
        "namespace ZORV.KestroToolkit;\ninternal static class Planted\n{\n    internal static Type Kind => typeof(CoreController);\n}\n",
        "Toolkit/Planted.cs:4: folder Toolkit uses CoreController (Match)")]
    [InlineData("Core/Planted.cs", "Army/Player.cs",
        "internal static class Planted\n{\n    internal static int Section(object o)\n    {\n        var p = (Player)o;\n        return p.currentSectionIdx;\n    }\n}\n",
        "Core/Planted.cs:5: folder Core uses Player (Army)")]
    [InlineData("Level/Deep/Planted.cs", "Meta/AppController.cs",
        "internal sealed class Planted\n{\n    public List<AppController> apps = new();\n}\n",
        "Level/Deep/Planted.cs:3: folder Level uses AppController (Meta)")]
    [InlineData("Army/Planted.cs", "Match/CoreController.cs",
        "[Serializable]\ninternal sealed class PlantedDef\n{\n    public CoreController? core;\n    public bool Has() => core != null && core.GetType() == typeof(CoreController);\n}\n",
        "Army/Planted.cs:5: folder Army uses CoreController (Match)")]
    public void AReferenceUpTheOrderIsReportedByFileFolderAndType(string path, string declaring, string text, string expected)
    {
        var violations = Planted(path, text, declaring).FolderOrderViolations();
        Assert.Contains(expected, violations);
    }

    [Theory]
    [InlineData("Match/Planted.cs", "Army/Player.cs",
        "internal static class Planted\n{\n    internal static Type Kind => typeof(Player);\n}\n")]
    [InlineData("Planted.cs", "Match/CoreController.cs",
        "internal static class Planted\n{\n    internal static Type Kind => typeof(CoreController);\n}\n")]
    [InlineData("Core/PlantedDef.cs", "Army/Player.cs",
        "[Serializable]\npublic sealed class PlantedDef\n{\n    public Player? prefab;\n    public List<Player> more = new();\n}\n")]
    [InlineData("Toolkit/Planted.cs", "Toolkit/Pooling/PoolsManager.cs",
        "namespace ZORV.KestroToolkit;\ninternal static class Planted\n{\n    internal static Type Kind => typeof(PoolsManager);\n}\n")]
    public void ADownwardOrSameFolderOrDefinitionFieldReferenceIsAllowed(string path, string declaring, string text)
    {
        var violations = Planted(path, text, declaring).FolderOrderViolations();
        Assert.DoesNotContain(violations, v => v.StartsWith(path + ":", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("bool Absent(Mark? m) => m is null;", "is null on Mark")]
    [InlineData("bool Present(Mark? m) => m is not null;", "is not null on Mark")]
    [InlineData("bool Both(Mark? m, int n) => m is not null and { } && n > 0;", "is not null on Mark")]
    [InlineData("bool Bound(Mark? m) => m is { } bound && bound.Enabled;", "is { } on Mark")]
    [InlineData("bool Unbound(Mark? m) => m is not { Enabled: true };", "is not { } on Mark")]
    [InlineData("string? Name(Mark? m) => m?.Name;", "?. on Mark")]
    [InlineData("Mark Either(Mark? m, Mark n) => m ?? n;", "?? on Mark")]
    [InlineData("void Fill(ref Mark? m, Mark n) => m ??= n;", "??= on Mark")]
    [InlineData("bool Generic<T>(T? c) where T : ArmyRunner.Engine.Component => c is null;", "is null on T")]
    [InlineData("bool Object(ArmyRunner.Engine.SceneObject? o) => o is null;", "is null on SceneObject")]
    public void ANullTestSkippingLivenessIsReportedWithItsLine(string member, string expected)
    {
        var violations = new GameSourceChecker([("Match/Planted.cs", PlantedMember(member))]).LivenessViolations();
        Assert.Contains("Match/Planted.cs:3: " + expected, violations);
    }

    [Theory]
    [InlineData("bool Absent(Mark? m) => m == null;")]
    [InlineData("bool Missing(Mark? m) => ReferenceEquals(m, null);")]
    [InlineData("bool Alive(Mark? m) => ArmyRunner.Engine.EngineObject.IsAlive(m);")]
    [InlineData("bool NoText(string? s) => s is null;")]
    [InlineData("int Length(string? s) => s?.Length ?? 0;")]
    public void AnExplicitLivenessTestOrANonEngineOperandIsAllowed(string member)
    {
        var violations = new GameSourceChecker([("Match/Planted.cs", PlantedMember(member))]).LivenessViolations();
        Assert.DoesNotContain(violations, v => v.StartsWith("Match/Planted.cs:", StringComparison.Ordinal));
    }

    // The member on line 3, beside a component type of its own.
    private static string PlantedMember(string member)
        => "internal sealed class Planted\n{\n    public " + member + "\n}\n\ninternal sealed class Mark : ArmyRunner.Engine.Component\n{\n}\n";

    // The planted file beside a stand-in for the file that declares the type it names (same path,
    // same type name): only where a type is declared matters to the folder order.
    private static GameSourceChecker Planted(string path, string text, string declaring)
    {
        string type = Path.GetFileNameWithoutExtension(declaring);
        string stand = "public sealed class " + type + " : ArmyRunner.Engine.Component\n{\n    public int currentSectionIdx;\n}\n";
        Assert.Contains(declaring, GameSourceChecker.ReadGameSources().Select(f => f.Path));
        return new GameSourceChecker([(declaring, stand), (path, text)]);
    }
}
