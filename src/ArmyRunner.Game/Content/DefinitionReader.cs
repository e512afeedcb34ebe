/*
 * Walks a parsed JSON object and writes its members into the public fields of an existing object
 * by reflection. Apply matches names to fields, TryRead converts each value by the field's type,
 * and a nested record sends TryRead back into Apply, so the two recurse together to the depth of
 * the JSON. Template names go through the lookup passed to the constructor. A failure is logged
 * with its path and counted at the innermost value that failed, and reading continues with the
 * next one, so a target can end up partly updated.
 */
using System.Reflection;
using System.Text.Json;
using ArmyRunner.Engine;

/// <summary>
/// Applies a JSON definition onto a definition object: each JSON member sets the public field
/// of the same name (numbers, booleans, strings, enums, vectors as [x, y, z], lists, nested
/// records). A template reference is written as the template's name and looked up in the
/// content library. Unknown names and wrong shapes are logged as errors naming the path; the
/// rest of the definition still applies.
/// </summary>
public sealed class DefinitionReader
{
    /// <summary>
    /// Receives the field's type and the name from the JSON, and answers null when nothing matches.
    /// </summary>
    private readonly Func<Type, string, object?> resolveTemplate;
    private readonly string source;

    public DefinitionReader(string source, Func<Type, string, object?> resolveTemplate)
    {
        this.source = source;
        this.resolveTemplate = resolveTemplate;
    }

    /// <summary>
    /// Grows over the reader's whole life, nested values included, and is not reset between Apply
    /// calls. Compare it before and after a call to judge one definition.
    /// </summary>
    public int ErrorCount { get; private set; }

    /// <summary>
    /// Fields that the JSON doesn't mention keep the values they already had, so the target should
    /// arrive with its defaults set. The path prefixes messages: member "weight" under "levels[2]"
    /// is reported as "levels[2].weight".
    /// </summary>
    public void Apply(JsonElement json, object target, string path = "")
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"expected an object, found {json.ValueKind}");
            return;
        }
        var type = target.GetType();
        foreach (var member in json.EnumerateObject())
        {
            // The lookup is case-sensitive and sees only public instance fields, so properties,
            // statics and constants count as unknown names.
            var field = type.GetField(member.Name, BindingFlags.Instance | BindingFlags.Public);
            string memberPath = path.Length == 0 ? member.Name : path + "." + member.Name;
            if (field is null || field.IsInitOnly)
            {
                Error(memberPath, $"{type.Name} has no field '{member.Name}'");
                continue;
            }
            // The current field value is passed along so that a nested record is updated in place
            // instead of being rebuilt.
            if (TryRead(member.Value, field.FieldType, memberPath, field.GetValue(target), out var value))
            {
                field.SetValue(target, value);
            }
        }
    }

    /// <summary>
    /// Returns true only when the value should be stored. The order of the type tests matters:
    /// strings, components, scene objects and lists are classes too, so they must be handled before
    /// the general class case at the end.
    /// </summary>
    private bool TryRead(JsonElement json, Type type, string path, object? existing, out object? value)
    {
        value = null;
        try
        {
            if (json.ValueKind == JsonValueKind.Null)
            {
                // A null clears a field of reference type, while a value type can't hold it and
                // keeps what it had.
                return !type.IsValueType;
            }
            if (type == typeof(float))
            {
                value = json.GetSingle();
                return true;
            }
            if (type == typeof(int))
            {
                value = json.GetInt32();
                return true;
            }
            if (type == typeof(long))
            {
                value = json.GetInt64();
                return true;
            }
            if (type == typeof(bool))
            {
                value = json.GetBoolean();
                return true;
            }
            if (type == typeof(string))
            {
                value = json.GetString();
                return true;
            }
            if (type.IsEnum)
            {
                // Enums are accepted by exact member name or by number. Enum.Parse throws
                // ArgumentException on an unknown name, which the catch below turns into a logged
                // error.
                value = json.ValueKind == JsonValueKind.String ? Enum.Parse(type, json.GetString()!) : Enum.ToObject(type, json.GetInt32());
                return true;
            }
            if (type == typeof(System.Numerics.Vector3))
            {
                var a = json.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                // An array with fewer than three numbers throws IndexOutOfRangeException here,
                // which is why the catch lists it.
                value = new System.Numerics.Vector3(a[0], a[1], a[2]);
                return true;
            }
            if (type == typeof(System.Numerics.Vector2))
            {
                var a = json.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                value = new System.Numerics.Vector2(a[0], a[1]);
                return true;
            }
            if (typeof(Component).IsAssignableFrom(type) || type == typeof(SceneObject))
            {
                string name = json.GetString() ?? "";
                value = resolveTemplate(type, name);
                if (value is null)
                {
                    Error(path, $"no {type.Name} template named '{name}'");
                    return false;
                }
                return true;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var elementType = type.GetGenericArguments()[0];
                // A list in the JSON replaces the field's list rather than adding to it, because a
                // new one is filled and then stored.
                var list = (System.Collections.IList)Activator.CreateInstance(type)!;
                int i = 0;
                foreach (var item in json.EnumerateArray())
                {
                    if (TryRead(item, elementType, $"{path}[{i}]", null, out var element))
                    {
                        list.Add(element);
                    }
                    // Counts JSON items, not stored ones, so paths stay true to the source: if
                    // item 1 of three is refused, the list holds two elements and the last is
                    // still reported as [2].
                    i++;
                }
                value = list;
                return true;
            }
            if (type.IsClass)
            {
                // An existing record keeps the members the JSON leaves out. A list element or a
                // null field has none, so a new one is made, which needs a parameterless
                // constructor.
                var record = existing ?? Activator.CreateInstance(type)!;
                Apply(json, record, path);
                value = record;
                return true;
            }
            Error(path, $"cannot read a {type.Name}");
            return false;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException or IndexOutOfRangeException or MissingMethodException)
        {
            // Conversion errors stop here at the value that caused them, for example 1.5 for an
            // int, so sibling fields and list items are still read.
            Error(path, $"bad value {json.GetRawText()} for a {type.Name}: {ex.Message}");
            return false;
        }
    }

    private void Error(string path, string message)
    {
        ErrorCount++;
        Log.Error($"{source}: {path}: {message}");
    }
}
