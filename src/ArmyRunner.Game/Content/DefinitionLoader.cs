using System.Globalization;
using System.Numerics;
using System.Reflection;
using ArmyRunner.Engine;

/// <summary>
/// Reads one definition file (units.json, sections.json, coredef.json) through the engine's JSON
/// mapper and holds it to its documented ranges and rules. A file that says anything the game
/// cannot take exactly (an unknown field, a wrong type, a value outside its range, a name that
/// names no template, a broken rule such as no levels) is refused as a whole, with one error
/// naming the file, the field and the value, and the copy built into the game is used instead.
/// Lives for one load of the content.
/// </summary>
public static class DefinitionLoader
{
    /// <summary>
    /// The definition read from <paramref name="text"/>, or from the built-in copy when the text is
    /// absent or refused. <paramref name="check"/> adds the file's cross-field rules (each problem
    /// as "field: value, why").
    /// </summary>
    public static T Load<T>(string file, string? text, Func<T> create, Func<Type, string, object?>? resolve, Action<T, List<string>> check)
        where T : class
        => Load(file, text, create, t => TryRead(t, create, resolve, check, out T value, out string problem) ? (true, value, "") : (false, value, problem));

    /// <summary>
    /// The same refusal and fallback for a file read its own way: <paramref name="read"/> answers
    /// whether the text is taken exactly, what it read, and the first problem otherwise.
    /// </summary>
    public static T Load<T>(string file, string? text, Func<T> create, Func<string, (bool Ok, T Value, string Problem)> read)
        where T : class
    {
        // The built-in copy is read only when no text is given or the text is refused.
        string? builtIn = null;
        if (text is not null)
        {
            var (ok, value, problem) = read(text);
            if (ok)
            {
                return value;
            }
            builtIn = GameAssets.ReadBuiltIn(file);
            if (text == builtIn)
            {
                Log.Error($"{file}: {problem}; the built-in copy itself is refused");
                return value;
            }
            Refuse(file, problem);
        }
        builtIn ??= GameAssets.ReadBuiltIn(file);
        if (builtIn is null)
        {
            return create();
        }
        var (builtInOk, fallback, builtInProblem) = read(builtIn);
        if (!builtInOk)
        {
            Log.Error($"{file}: {builtInProblem}; the built-in copy itself is refused");
        }
        return fallback;
    }

    /// <summary>The one line that says a file is refused: the file, the field and the value, and what is used instead.</summary>
    public static void Refuse(string file, string problem) => Log.Error($"{file}: {problem}; the file is refused and the built-in copy is used");

    /// <summary>True when the text reads with no note and breaks no rule; <paramref name="problem"/> is the first problem otherwise.</summary>
    public static bool TryRead<T>(string text, Func<T> create, Func<Type, string, object?>? resolve, Action<T, List<string>> check, out T value, out string problem)
        where T : class
    {
        value = create();
        var options = new JsonReadOptions { ResolveReference = resolve };
        try
        {
            JsonRecordSerializer.Populate(text, value, options);
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            problem = ex.Message;
            value = create();
            return false;
        }
        if (options.Notes.Count > 0)
        {
            problem = options.Notes[0].ToString();
            return false;
        }
        var broken = new List<string>();
        check(value, broken);
        // Values the file left out keep their defaults, which must be in range too.
        CheckRanges(value, "", broken, 0);
        problem = broken.Count > 0 ? broken[0] : "";
        return broken.Count == 0;
    }

    /// <summary>Every field with a documented range, whether the file set it or not, at any depth.</summary>
    private static void CheckRanges(object? target, string path, List<string> problems, int depth)
    {
        if (target is null || depth > 16 || target is EngineObject)
        {
            return;
        }
        foreach (var checkedField in RangeFields.Of(target.GetType()))
        {
            var field = checkedField.Field;
            string at = path.Length == 0 ? field.Name : path + "." + field.Name;
            var value = field.GetValue(target);
            if (checkedField.Range is not null)
            {
                CheckRange(checkedField.Range, value, at, problems);
                continue;
            }
            if (value is System.Collections.IList list && value is not string)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    CheckRanges(list[i], at + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", problems, depth + 1);
                }
            }
            else if (value is not null && checkedField.IsRecord)
            {
                CheckRanges(value, at, problems, depth + 1);
            }
        }
    }

    private static void CheckRange(ValidRangeAttribute range, object? value, string at, List<string> problems)
    {
        switch (value)
        {
            case int or long or float or double:
                double number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (!range.Contains(number))
                {
                    problems.Add($"{at}: {number.ToString("R", CultureInfo.InvariantCulture)} is outside [{range.Min.ToString(CultureInfo.InvariantCulture)}, {range.Max.ToString(CultureInfo.InvariantCulture)}]");
                }
                break;
            case Vector2 v:
                CheckRange(range, v.X, at + ".X", problems);
                CheckRange(range, v.Y, at + ".Y", problems);
                break;
            case Vector3 v:
                CheckRange(range, v.X, at + ".X", problems);
                CheckRange(range, v.Y, at + ".Y", problems);
                CheckRange(range, v.Z, at + ".Z", problems);
                break;
        }
    }
}
