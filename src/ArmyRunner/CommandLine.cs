/*
 * Turns the argument list into typed options and stops at the first argument it cannot accept.
 * Parse walks the list with one index and passes it by reference to the value readers, which move
 * it onto the value they consume. A reader that fails sets Error and returns null (0 for the level
 * index), so callers must look at Error before trusting the other properties.
 */
using System.Globalization;
using ArmyRunner.Engine;

namespace ArmyRunner;

/// <summary>The executable's options. Parse errors are reported as one line, not thrown.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Null for a normal game run; "level" when that word is the first argument.
    /// </summary>
    public string? Command { get; private set; }

    public bool Headless { get; private set; }

    public bool Autoplay { get; private set; }

    public bool Help { get; private set; }

    public bool Json { get; private set; }

    public int? Frames { get; private set; }

    public int? Seed { get; private set; }

    /// <summary>
    /// Not nullable: a missing --index and --index 0 both read as 0.
    /// </summary>
    public long LevelIndex { get; private set; }

    public float? FixedDt { get; private set; }

    public string? DataDir { get; private set; }

    public string? Screenshot { get; private set; }

    public bool Development { get; private set; }

    /// <summary>The language asked for with --lang, in place of the system's.</summary>
    public SystemLanguage? Language { get; private set; }

    /// <summary>Show one advertisement of this kind once one is ready (rewarded, interstitial, banner).</summary>
    public string? AdsPreview { get; private set; }

    /// <summary>
    /// Null after a successful parse. Otherwise it holds the first problem found, and options read
    /// before it keep their values.
    /// </summary>
    public string? Error { get; private set; }

    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so moving them shifts the
    /// printed text.
    /// </summary>
    public const string Usage = """
        Usage: ArmyRunner [options]
               ArmyRunner level --index N [--seed S] [--json]

        Options:
          --headless          run without a window
          --frames N          stop after N frames
          --autoplay          a built-in player presses and drags ahead of the leader
          --seed S            seed the engine's global random generator (reproducible runs)
          --fixed-dt SECONDS  advance every frame by this many seconds
          --data-dir DIR      keep the saved record, preferences and log in DIR
          --screenshot PATH   write a PNG of the last frame (window only)
          --dev               development mode (debug shortcuts)
          --lang CODE         play in this language (en, fr, de, es, ...) instead of the system's
          --ads-preview KIND  show one advertisement (rewarded, interstitial, banner) once ready
          --help              this text

        level: print the level a warm-up of index N with seed S builds, one line per section
               (template name, world position, yaw); --json prints the same as JSON.
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        int i = 0;
        if (args.Count > 0 && args[0] == "level")
        {
            cl.Command = "level";
            i = 1;
        }
        // The readers leave i on the value and i++ then steps past it: for --frames 600 --json, i
        // goes from 0 to 1 inside Int and to 2 here.
        for (; i < args.Count && cl.Error is null; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless":
                    cl.Headless = true;
                    break;
                case "--autoplay":
                    cl.Autoplay = true;
                    break;
                case "--help":
                case "-h":
                    cl.Help = true;
                    break;
                case "--json":
                    cl.Json = true;
                    break;
                case "--dev":
                    cl.Development = true;
                    break;
                case "--frames":
                    cl.Frames = cl.Int(args, ref i, a, min: 1);
                    break;
                case "--seed":
                    // The smallest int as minimum means the range check rejects nothing, so
                    // negative seeds such as -7 are accepted.
                    cl.Seed = cl.Int(args, ref i, a, min: int.MinValue);
                    break;
                case "--index":
                    cl.LevelIndex = cl.Long(args, ref i, a);
                    break;
                case "--fixed-dt":
                    cl.FixedDt = cl.Float(args, ref i, a);
                    break;
                case "--data-dir":
                    cl.DataDir = cl.Text(args, ref i, a);
                    break;
                case "--screenshot":
                    cl.Screenshot = cl.Text(args, ref i, a);
                    break;
                case "--lang":
                    cl.Language = cl.LanguageCode(args, ref i, a);
                    break;
                case "--ads-preview":
                    cl.AdsPreview = cl.Text(args, ref i, a);
                    // On a missing value Text has already set Error, and the null check keeps that
                    // message from being overwritten. The global:: prefix is needed because inside
                    // this class the plain name means the string property.
                    if (cl.AdsPreview is not null && !global::AdsPreview.IsKnownKind(cl.AdsPreview))
                    {
                        cl.Error = $"--ads-preview expects rewarded, interstitial or banner, got '{cl.AdsPreview}'";
                    }
                    break;
                default:
                    // The word level also ends up here when it is not the first argument.
                    cl.Error = $"unknown option '{a}' (see --help)";
                    break;
            }
        }
        return cl;
    }

    /// <summary>
    /// Takes the next argument as it stands, even if it begins with a dash, which is what lets
    /// --seed -7 work. At the end of the list it sets Error and returns null.
    /// </summary>
    private string? Text(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count)
        {
            Error = $"{name} needs a value";
            return null;
        }
        return args[++i];
    }

    private SystemLanguage? LanguageCode(IReadOnlyList<string> args, ref int i, string name)
    {
        var text = Text(args, ref i, name);
        if (text is null)
        {
            return null;
        }
        var language = SystemLanguages.FromCode(text);
        // Unknown is the lookup's answer for a code it does not recognise; it becomes an error
        // here, so Language never holds it.
        if (language == SystemLanguage.Unknown)
        {
            Error = $"{name} expects a language code such as en, fr, de or es, got '{text}'";
            return null;
        }
        return language;
    }

    private int? Int(IReadOnlyList<string> args, ref int i, string name, int min)
    {
        var text = Text(args, ref i, name);
        if (text is null)
        {
            return null;
        }
        // TryParse also fails on overflow, so 99999999999 is reported in the same way as text that
        // is no number. The invariant culture keeps parsing independent of the system's language.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min)
        {
            // The minimum is named only when it restricts something: --frames 0 gives "of at least
            // 1", while --seed ten gives just "expects an integer".
            Error = $"{name} expects an integer{(min > int.MinValue ? $" of at least {min}" : "")}, got '{text}'";
            return null;
        }
        return value;
    }

    private long Long(IReadOnlyList<string> args, ref int i, string name)
    {
        var text = Text(args, ref i, name);
        if (text is null)
        {
            return 0;
        }
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value))
        {
            Error = $"{name} expects an integer, got '{text}'";
        }
        // TryParse leaves 0 in value when it fails, so only Error tells a bad index from a real 0.
        return value;
    }

    private float? Float(IReadOnlyList<string> args, ref int i, string name)
    {
        var text = Text(args, ref i, name);
        if (text is null)
        {
            return null;
        }
        // Written as !(value > 0f) so that NaN is refused too, since NaN <= 0f would be false.
        // Infinity fails the upper bound.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !(value > 0f) || value > 1f)
        {
            Error = $"{name} expects seconds above 0 and at most 1, got '{text}'";
            return null;
        }
        return value;
    }
}
