using System.Reflection;
using System.Text;
using ArmyRunner.Engine;

/// <summary>
/// Reads the game's definition files: from the assets folder beside the executable when one is
/// there (a designer's edited copy), else from the copy built into the game.
/// </summary>
public static class GameAssets
{
    /// <summary>The text of "assets/<paramref name="name"/>", or null (with an error logged) when it exists nowhere.</summary>
    public static string? ReadText(string name)
    {
        string onDisk = Path.Combine(AppContext.BaseDirectory, "assets", name);
        var kind = PhysicalFileOperations.InspectPath(onDisk);
        if (kind == StoredFileKind.NotRegular)
        {
            Log.Error($"{onDisk} is not a regular file; using the built-in copy");
        }
        else if (kind == StoredFileKind.Regular)
        {
            try
            {
                return Encoding.UTF8.GetString(PhysicalFileOperations.Instance.ReadAllBytes(onDisk, Storage.DefaultMaxFileBytes));
            }
            catch (IOException ex)
            {
                Log.Error($"Cannot read {onDisk}: {ex.Message}; using the built-in copy");
            }
            catch (UnauthorizedAccessException ex)
            {
                Log.Error($"Cannot read {onDisk}: {ex.Message}; using the built-in copy");
            }
        }
        var builtIn = ReadBuiltIn(name);
        if (builtIn is null)
        {
            Log.Error($"Definition file assets/{name} is missing");
        }
        return builtIn;
    }

    /// <summary>The copy of "assets/<paramref name="name"/>" built into the game, or null when there is none.</summary>
    public static string? ReadBuiltIn(string name)
    {
        using var stream = typeof(GameAssets).Assembly.GetManifestResourceStream("assets/" + name);
        if (stream is null)
        {
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public static Assembly Assembly => typeof(GameAssets).Assembly;
}
