using System.Text.Json;
using ArmyRunner.Engine;

/// <summary>
/// Reads the developer panel's settings from "debug.json", with the password replaced by the
/// environment variable <see cref="PasswordVariable"/> when that is set. Bad members are logged by
/// name only (never their values, so a password never reaches the log) and keep their defaults.
/// </summary>
public static class DebugPanelSettings
{
    public const string FileName = "debug.json";
    public const string PasswordVariable = "ARMYRUNNER_DEBUG_PASSWORD";

    public static DebugPanelDef Load() => Load(GameAssets.ReadText(FileName), Environment.GetEnvironmentVariable);

    public static DebugPanelDef Load(string? json, Func<string, string?> environment)
    {
        var def = new DebugPanelDef { name = "DebugPanel" };
        if (json is not null)
        {
            Apply(json, def);
        }
        var fromEnvironment = environment(PasswordVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            def.password = fromEnvironment;
        }
        if (string.IsNullOrEmpty(def.password))
        {
            Log.Error("The debug panel has no password (" + FileName + " or " + PasswordVariable + "): its protected part stays locked");
        }
        return def;
    }

    private static void Apply(string json, DebugPanelDef def)
    {
        try
        {
            var root = JsonItem.Parse(json);
            if (root.Kind != JsonItemKind.Object)
            {
                Log.Error(FileName + ": expected an object");
                return;
            }
            foreach (var member in root.Members)
            {
                var v = member.Value;
                bool ok = member.Name switch
                {
                    "comment" => true,
                    "password" => TryString(v, ref def.password),
                    "tryOpenTapCount" => TryInt(v, ref def.tryOpenTapCount),
                    "maxTryOpenDt" => TryFloat(v, ref def.maxTryOpenDt),
                    "holdDuration" => TryFloat(v, ref def.holdDuration),
                    "lockInEditor" => TryBool(v, ref def.lockInEditor),
                    _ => false,
                };
                if (!ok)
                {
                    Log.Error(FileName + ": \"" + member.Name + "\" is unknown or has a value of the wrong kind; it is ignored");
                }
            }
        }
        // A filter, not a typed catch: a catch clause's type is loaded with its method (the
        // framework's JSON library, at start-up).
        catch (Exception ex) when (ex is JsonException)
        {
            // The parser's message quotes the text around the fault, which may be the password.
            Log.Error(FileName + " is not valid JSON; the debug panel keeps its defaults");
        }
    }

    private static bool TryString(JsonItem v, ref string target)
    {
        if (v.Kind != JsonItemKind.String)
        {
            return false;
        }
        target = v.GetString();
        return true;
    }

    private static bool TryInt(JsonItem v, ref int target)
    {
        if (v.Kind != JsonItemKind.Number || !v.TryGetInt32(out int value) || value < 1)
        {
            return false;
        }
        target = value;
        return true;
    }

    private static bool TryFloat(JsonItem v, ref float target)
    {
        if (v.Kind != JsonItemKind.Number || !v.TryGetSingle(out float value) || !float.IsFinite(value) || value < 0f)
        {
            return false;
        }
        target = value;
        return true;
    }

    private static bool TryBool(JsonItem v, ref bool target)
    {
        if (v.Kind is not (JsonItemKind.True or JsonItemKind.False))
        {
            return false;
        }
        target = v.GetBoolean();
        return true;
    }
}
