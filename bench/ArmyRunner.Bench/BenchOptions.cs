using System.Globalization;

namespace ArmyRunner.Bench;

/// <summary>
/// A scenario's options, each "--name N" with a whole number N of at least 1, from the list the
/// scenario accepts. A bad one gives one line naming the option and what it expects.
/// </summary>
public sealed class BenchOptions
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public string? Error { get; private set; }

    public static BenchOptions Parse(string[] args, IReadOnlyCollection<string> known)
    {
        var o = new BenchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string name = arg.StartsWith("--", StringComparison.Ordinal) ? arg[2..] : "";
            if (!known.Contains(name))
            {
                o.Error = $"unknown option '{arg}' (expected {string.Join(", ", known.Select(static k => "--" + k + " N"))})";
                return o;
            }
            if (i + 1 >= args.Length)
            {
                o.Error = $"{arg} needs a value";
                return o;
            }
            string text = args[++i];
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < 1)
            {
                o.Error = string.Create(CultureInfo.InvariantCulture, $"{arg} expects a whole number from 1 to {int.MaxValue}, got '{text}'");
                return o;
            }
            o.values[name] = v;
        }
        return o;
    }

    public int Get(string name, int fallback) => values.TryGetValue(name, out int v) ? v : fallback;
}
