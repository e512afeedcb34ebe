using System.Diagnostics;
using System.Globalization;

namespace ArmyRunner.Bench;

/// <summary>
/// How a crowd's cost grows: the crowd scenario with its bare baseline at 1,000, 2,000, 5,000
/// and 10,000 fighters, each in a fresh process one after the other, then the cost above
/// physics (game frame minus bare step) at each size and its growth per doubling of the crowd
/// from the smallest to the largest. Prints each crowd line as it comes.
/// </summary>
public static class ScalingBench
{
    private static readonly int[] Sizes = [1000, 2000, 5000, 10000];

    public static int Run(int frames)
    {
        var above = new double[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            string? line = RunCrowd(Sizes[i], frames);
            if (line is null || Figure(line, "ms_per_frame=") is not { } game || Figure(line, "bare_ms=") is not { } bare)
            {
                Console.Error.WriteLine($"bench: scaling: the crowd of {Sizes[i]} gave no figures");
                return 1;
            }
            Console.WriteLine(line);
            above[i] = game - bare;
        }
        double doublings = Math.Log2(Sizes[^1] / (double)Sizes[0]);
        double growth = above[0] > 0 && above[^1] > 0 ? Math.Pow(above[^1] / above[0], 1.0 / doublings) : double.NaN;
        var parts = new string[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            parts[i] = string.Create(CultureInfo.InvariantCulture, $"{Sizes[i]}:{above[i]:0.000}");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scaling cost_above_physics_ms={string.Join(',', parts)} growth_per_doubling={growth:0.00} doublings={doublings:0.00}"));
        return 0;
    }

    private static string? RunCrowd(int fighters, int frames)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet",
            string.Create(CultureInfo.InvariantCulture, $"\"{typeof(ScalingBench).Assembly.Location}\" crowd --fighters {fighters} --frames {frames} --baseline"))
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            return null;
        }
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith("crowd ", StringComparison.Ordinal))
            {
                return line.TrimEnd('\r');
            }
        }
        return null;
    }

    private static double? Figure(string line, string marker)
    {
        int at = line.IndexOf(" " + marker, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }
        var rest = line.AsSpan(at + 1 + marker.Length);
        int end = rest.IndexOf(' ');
        return double.TryParse(end < 0 ? rest : rest[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out double value) ? value : null;
    }
}
