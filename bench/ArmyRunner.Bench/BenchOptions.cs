using System.Globalization;

namespace ArmyRunner.Bench;

/// <summary>Options of the form --name N.</summary>
public sealed class BenchOptions
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public string? Error { get; private set; }

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length
                || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < 1)
            {
                o.Error = $"expected --name N (N >= 1) at '{args[i]}'";
                return o;
            }
            o.values[args[i][2..]] = v;
            i++;
        }
        return o;
    }

    public int Get(string name, int fallback) => values.TryGetValue(name, out int v) ? v : fallback;
}
