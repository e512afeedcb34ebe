/*
 * Checks the option parser from both sides, by the options a command line yields and by the exact
 * error text, and also covers the usage text and the test storage folder. Each theory row is one
 * string that Split cuts into arguments. Describe turns the parsed object back into a short
 * string, so a single comparison covers the options it lists, including those that should have
 * stayed at their defaults.
 */
using ArmyRunner.Tests.Support;

namespace ArmyRunner.Engine.Desktop.Tests;

/// <summary>The executable's options: what each command line turns into, and the one-line error for each bad one.</summary>
public class CommandLineTests
{
    // Arguments separated by '|'; the expectation lists the options that differ from the defaults.
    [Theory]
    [InlineData("", "")]
    [InlineData("--headless|--frames|600|--seed|-7", "headless frames=600 seed=-7")]
    [InlineData("--autoplay|--fixed-dt|0.0166667|--dev|--verbose", "autoplay fixed-dt=0.0166667 dev verbose")]
    [InlineData("--data-dir|/tmp/x y|--screenshot|shot.png", "data-dir=/tmp/x y screenshot=shot.png")]
    [InlineData("--frames|2147483647", "frames=2147483647")]
    [InlineData("--seed|-2147483648", "seed=-2147483648")]
    [InlineData("level|--index|3|--seed|5|--json", "command=level seed=5 index=3 json")]
    [InlineData("level|--index|0", "command=level")]
    [InlineData("-h", "help")]
    public void ValidCommandLinesTurnIntoTheirOptions(string args, string expected)
    {
        var cl = CommandLine.Parse(Split(args));
        // Checked first, so a rejected command line fails with the parser's message and not with a
        // puzzling difference in the description.
        Assert.Null(cl.Error);
        Assert.Equal(expected, Describe(cl));
    }

    /// <summary>
    /// The whole line is compared, so a change to the parser's wording has to be repeated in these
    /// rows.
    /// </summary>
    [Theory]
    [InlineData("--frames|99999999999", "--frames expects a whole number from 1 to 2147483647, got '99999999999'")]
    [InlineData("--frames|0", "--frames expects a whole number from 1 to 2147483647, got '0'")]
    [InlineData("--frames|ten", "--frames expects a whole number from 1 to 2147483647, got 'ten'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--seed|4294967296", "--seed expects a whole number from -2147483648 to 2147483647, got '4294967296'")]
    [InlineData("level|--index|-1", "--index expects a whole number from 0 to 9223372036854775807, got '-1'")]
    [InlineData("--fixed-dt|0", "--fixed-dt expects seconds above 0 and at most 1, got '0'")]
    [InlineData("--fixed-dt|2", "--fixed-dt expects seconds above 0 and at most 1, got '2'")]
    [InlineData("--data-dir|", "--data-dir needs a folder name, got ''")]
    [InlineData("--data-dir|   ", "--data-dir needs a folder name, got '   '")]
    [InlineData("--screenshot|", "--screenshot needs a file name, got ''")]
    [InlineData("--headless|--screenshot|x.png", "--screenshot needs a window: it cannot be used with --headless")]
    [InlineData("--screenshot|x.png|--headless", "--screenshot needs a window: it cannot be used with --headless")]
    [InlineData("--fast", "unknown option '--fast' (see --help)")]
    [InlineData("play", "unknown option 'play' (see --help)")]
    public void BadCommandLinesGiveOneClearLine(string args, string error)
    {
        var cl = CommandLine.Parse(Split(args));
        Assert.Equal(error, cl.Error);
    }

    [Fact]
    public void TheUsageNamesEveryOptionAndTheDevelopmentKeys()
    {
        // A plain substring search: it proves that each name occurs somewhere in the text, not
        // that it has its own explained row.
        foreach (var option in new[] { "--headless", "--frames", "--autoplay", "--seed", "--fixed-dt", "--data-dir", "--screenshot", "--dev", "--verbose", "--help", "level", "--index", "--json" })
        {
            Assert.Contains(option, CommandLine.Usage, StringComparison.Ordinal);
        }
        Assert.Contains("R restart, Q menu, U next level", CommandLine.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void EachRunHasItsOwnSandboxFolder()
    {
        Assert.True(Directory.Exists(StorageSandbox.Folder));
        Assert.Contains($"armyrunner-tests-{Environment.ProcessId}-", StorageSandbox.Folder, StringComparison.Ordinal);
        // The variable has to point at the sandbox for code that honours XDG_DATA_HOME to store
        // its data there.
        Assert.Equal(StorageSandbox.Folder, Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        string parent = Path.GetDirectoryName(StorageSandbox.Folder)!;
        // Same parent and same process id as the existing sandbox, so the two names can differ
        // only if something beyond the id goes into them.
        string next = StorageSandbox.MakeUniqueFolder(parent, Environment.ProcessId);
        try
        {
            Assert.NotEqual(StorageSandbox.Folder, next);
            Assert.True(Directory.Exists(next));
        }
        finally
        {
            // In a finally block so that a failed assertion above does not leave the extra folder
            // on disk.
            StorageSandbox.Remove(next);
        }
        Assert.False(Directory.Exists(next));
    }

    /// <summary>
    /// An empty string must give no arguments, whereas "".Split would give one empty argument. A
    /// trailing bar is kept as an empty value: "--data-dir|" becomes the option followed by "".
    /// </summary>
    private static string[] Split(string args) => args.Length == 0 ? [] : args.Split('|');

    /// <summary>
    /// Parts are added in the fixed order below, not in the order of the arguments:
    /// "level|--index|3|--seed|5|--json" is described as "command=level seed=5 index=3 json".
    /// Expected strings must follow that order.
    /// </summary>
    private static string Describe(CommandLine cl)
    {
        var parts = new List<string>();
        void Flag(bool on, string name)
        {
            if (on)
            {
                parts.Add(name);
            }
        }
        // Null means the option was not given and adds nothing; an option given as 0 would still
        // be listed.
        void Value(object? value, string name)
        {
            if (value is not null)
            {
                // The invariant culture keeps the decimal point in values such as 0.0166667 on any
                // system.
                parts.Add(name + "=" + Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        Value(cl.Command, "command");
        Flag(cl.Headless, "headless");
        Flag(cl.Autoplay, "autoplay");
        Flag(cl.Help, "help");
        Value(cl.Frames, "frames");
        Value(cl.Seed, "seed");
        // The index has no null state, so 0 counts as the default and is left out; that is why
        // "level|--index|0" expects only "command=level".
        Value(cl.LevelIndex == 0 ? null : cl.LevelIndex, "index");
        Value(cl.FixedDt, "fixed-dt");
        Value(cl.DataDir, "data-dir");
        Value(cl.Screenshot, "screenshot");
        Flag(cl.Json, "json");
        Flag(cl.Development, "dev");
        Flag(cl.Verbose, "verbose");
        return string.Join(' ', parts);
    }
}
