/*
 * Runs the game runner in-process with real command-line arguments and checks its exit code and
 * what it writes to standard error. The test framework builds a new instance for each case, so
 * each works in its own temporary folder, which Dispose deletes with all it holds. RunCaptured
 * swaps the process-wide Console.Error while the runner works, which relies on tests not running
 * in parallel.
 */
namespace ArmyRunner.Engine.Desktop.Tests;

/// <summary>The executable's runner on the headless host: a data folder it cannot use stops it before anything starts.</summary>
public sealed class GameRunnerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "armyrunner-runner-" + Guid.NewGuid().ToString("N"));

    public GameRunnerTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("a-file", "is a file, not a folder")]
    [InlineData("a-file/below", "cannot be created")]
    public void AnUnusableDataFolderGivesOneLineAndANonZeroExit(string dataDir, string reason)
    {
        // The same file serves both cases: named directly it is no folder, and "a-file/below"
        // would need a folder inside a file.
        File.WriteAllText(Path.Combine(folder, "a-file"), "a file, not a folder");
        string path = Path.Combine(folder, dataDir);

        var (code, errors) = RunCaptured("--headless", "--frames", "5", "--data-dir", path);

        Assert.Equal(GameRunner.DataFolderExitCode, code);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("ArmyRunner: the data folder " + path, line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        // The refused run must leave the user's file as it was.
        Assert.Equal("a file, not a folder", File.ReadAllText(Path.Combine(folder, "a-file")));
    }

    [Fact]
    public void AHeadlessRunPlaysItsFramesAndKeepsItsLogInTheDataFolder()
    {
        string data = Path.Combine(folder, "data");

        var (code, errors) = RunCaptured("--headless", "--frames", "5", "--seed", "1", "--data-dir", data);

        Assert.Equal(0, code);
        Assert.Contains("INFO Persistent data folder: " + data, errors, StringComparison.Ordinal);
        Assert.Contains("INFO Stopped after 5 frames", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("EXCEPTION", errors, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "player.log")));
    }

    private static (int Code, string Errors) RunCaptured(params string[] args)
    {
        var options = CommandLine.Parse(args);
        Assert.Null(options.Error);
        var previous = Console.Error;
        using var capture = new StringWriter();
        Console.SetError(capture);
        try
        {
            // The tuple's parts are evaluated left to right, so the text is read after the run has
            // written it.
            return (GameRunner.Run(options), capture.ToString());
        }
        finally
        {
            // Restored even when the run throws; otherwise later tests would write to a disposed
            // writer.
            Console.SetError(previous);
        }
    }
}
