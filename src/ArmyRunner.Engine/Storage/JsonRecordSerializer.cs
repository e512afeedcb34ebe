using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace ArmyRunner.Engine;

/// <summary>
/// Writes plain records as compact JSON and reads them back.
/// <list type="bullet">
/// <item>A record is an object of its serialised fields: public fields and fields marked
/// <see cref="AuthoredAttribute"/> (read-only fields and those marked
/// <see cref="NonSerializedAttribute"/> or <see cref="RuntimeStateAttribute"/> are left out),
/// base-class fields first, each class's fields in declaration order. A framework base class
/// (a dictionary) contributes nothing.</item>
/// <item>Booleans, integers (in decimal), reals (shortest round-trip form), enumerations (their
/// integer value), strings (an absent one as ""), lists and one-dimensional arrays (an absent
/// one as []), nested records (an absent one as a fresh record).</item>
/// <item>References to scene objects, components and definition assets, events, delegates,
/// interfaces and other framework types are wiring, not data: they are not written.</item>
/// <item>Records implementing <see cref="ISerializationHooks"/> are told before they are written
/// and after they are read.</item>
/// <item>Reading starts from a freshly constructed record: a member missing from the text (or
/// null) keeps the constructor's value; a member the record does not have is ignored; a value
/// of the wrong JSON type is an error (the text does not describe this record).</item>
/// </list>
/// Learned once per type; this is not a per-frame path.
/// </summary>
public static class JsonRecordSerializer
{
    private const int MaxDepth = 64;

    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = MaxDepth + 1 };

    /// <summary>The record as compact JSON text.</summary>
    public static string Serialize(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var type = record.GetType();
        if (!RecordContract.IsTopLevelRecord(type))
        {
            throw new ArgumentException($"{type.FullName} is not a record that can be written as a JSON object.", nameof(record));
        }
        var text = new StringBuilder(256);
        WriteRecord(text, record, RecordContract.For(type), 0);
        return text.ToString();
    }

    /// <summary>A new record read from JSON text.</summary>
    public static T Deserialize<T>(string json) => (T)Deserialize(json, typeof(T));

    /// <summary>A new record of <paramref name="type"/> read from JSON text.</summary>
    public static object Deserialize(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!RecordContract.IsTopLevelRecord(type))
        {
            throw new ArgumentException($"{type.FullName} is not a record that can be read from a JSON object.", nameof(type));
        }
        using var document = JsonDocument.Parse(json, DocumentOptions);
        var contract = RecordContract.For(type);
        return ReadRecord(document.RootElement, contract, contract.Create(), type.Name, 0);
    }

    /// <summary>Reads JSON text into an existing record (a class): members absent from the text keep their values.</summary>
    public static void Populate(string json, object record)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(record);
        var type = record.GetType();
        if (type.IsValueType || !RecordContract.IsTopLevelRecord(type))
        {
            throw new ArgumentException($"{type.FullName} is not a record class that can be read from a JSON object.", nameof(record));
        }
        using var document = JsonDocument.Parse(json, DocumentOptions);
        ReadRecord(document.RootElement, RecordContract.For(type), record, type.Name, 0);
    }

    // ---- writing -------------------------------------------------------------------------

    private static void WriteRecord(StringBuilder text, object record, RecordContract contract, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException($"Records nested deeper than {MaxDepth} levels (a cycle?) at {contract.Type.FullName}.");
        }
        if (contract.HasHooks)
        {
            ((ISerializationHooks)record).OnBeforeSerialize();
        }
        text.Append('{');
        var members = contract.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var member = members[i];
            if (i > 0)
            {
                text.Append(',');
            }
            text.Append(member.EncodedName).Append(':');
            WriteValue(text, member.Field.GetValue(record), member.Type, member.Kind, depth);
        }
        text.Append('}');
    }

    private static void WriteValue(StringBuilder text, object? value, Type type, JsonFieldKind kind, int depth)
    {
        switch (kind)
        {
            case JsonFieldKind.Bool:
                text.Append((bool)value! ? "true" : "false");
                break;
            case JsonFieldKind.Integer:
                text.Append(((IFormattable)value!).ToString(null, CultureInfo.InvariantCulture));
                break;
            case JsonFieldKind.Real:
                WriteReal(text, value!);
                break;
            case JsonFieldKind.Char:
                text.Append(EncodeString(((char)value!).ToString()));
                break;
            case JsonFieldKind.String:
                text.Append(EncodeString((string?)value ?? ""));
                break;
            case JsonFieldKind.Enum:
                text.Append(((IFormattable)Convert.ChangeType(value!, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture)).ToString(null, CultureInfo.InvariantCulture));
                break;
            case JsonFieldKind.Array:
            case JsonFieldKind.List:
                WriteSequence(text, (IList?)value, ElementType(type, kind), depth);
                break;
            case JsonFieldKind.Record:
                var contract = RecordContract.For(type);
                WriteRecord(text, value ?? contract.Create(), contract, depth + 1);
                break;
        }
    }

    private static void WriteSequence(StringBuilder text, IList? list, Type elementType, int depth)
    {
        text.Append('[');
        if (list is not null)
        {
            var kind = RecordContract.KindOf(elementType);
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0)
                {
                    text.Append(',');
                }
                var element = list[i];
                // A list of a base type holds derived records: each is written with its own fields.
                var actual = kind == JsonFieldKind.Record && element is not null ? element.GetType() : elementType;
                WriteValue(text, element, actual, kind, depth + 1);
            }
        }
        text.Append(']');
    }

    private static void WriteReal(StringBuilder text, object value)
    {
        switch (value)
        {
            case float f when !float.IsFinite(f):
                text.Append(EncodeString(f.ToString(CultureInfo.InvariantCulture)));
                break;
            case float f:
                text.Append(f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case double d when !double.IsFinite(d):
                text.Append(EncodeString(d.ToString(CultureInfo.InvariantCulture)));
                break;
            case double d:
                text.Append(d.ToString("R", CultureInfo.InvariantCulture));
                break;
            default:
                text.Append(((decimal)value).ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>A JSON string literal, quotes included.</summary>
    internal static string EncodeString(string value)
    {
        var text = new StringBuilder(value.Length + 2);
        text.Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case '\b':
                    text.Append("\\b");
                    break;
                case '\f':
                    text.Append("\\f");
                    break;
                default:
                    if (c < 0x20)
                    {
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        text.Append(c);
                    }
                    break;
            }
        }
        text.Append('"');
        return text.ToString();
    }

    // ---- reading -------------------------------------------------------------------------

    private static object ReadRecord(JsonElement element, RecordContract contract, object record, string where, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new FormatException($"{where}: records nested deeper than {MaxDepth} levels.");
        }
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where}: expected an object, found {element.ValueKind}.");
        }
        foreach (var property in element.EnumerateObject())
        {
            var member = contract.Find(property.Name);
            if (member is null || property.Value.ValueKind == JsonValueKind.Null)
            {
                continue;
            }
            var value = ReadValue(property.Value, member.Type, member.Kind, where + "." + member.Name, depth);
            member.Field.SetValue(record, value);
        }
        if (contract.HasHooks)
        {
            ((ISerializationHooks)record).OnAfterDeserialize();
        }
        return record;
    }

    private static object? ReadValue(JsonElement element, Type type, JsonFieldKind kind, string where, int depth)
    {
        switch (kind)
        {
            case JsonFieldKind.Bool:
                return element.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch(where, "a boolean", element),
                };
            case JsonFieldKind.Integer:
                return ReadInteger(element, type, where);
            case JsonFieldKind.Real:
                return ReadReal(element, type, where);
            case JsonFieldKind.Char:
                var chars = element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Mismatch(where, "a one-character string", element);
                return chars.Length == 1 ? chars[0] : throw new FormatException($"{where}: expected a one-character string, found \"{chars}\".");
            case JsonFieldKind.String:
                return element.ValueKind == JsonValueKind.String ? element.GetString() : throw Mismatch(where, "a string", element);
            case JsonFieldKind.Enum:
                return ReadEnum(element, type, where);
            case JsonFieldKind.Array:
            case JsonFieldKind.List:
                return ReadSequence(element, type, kind, where, depth);
            case JsonFieldKind.Record:
                var contract = RecordContract.For(type);
                // A nested record starts from its own type's constructor values.
                return ReadRecord(element, contract, contract.Create(), where, depth + 1);
            default:
                return null;
        }
    }

    private static object ReadSequence(JsonElement element, Type type, JsonFieldKind kind, string where, int depth)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Mismatch(where, "an array", element);
        }
        var elementType = ElementType(type, kind);
        var elementKind = RecordContract.KindOf(elementType);
        int count = element.GetArrayLength();
        IList list = kind == JsonFieldKind.Array
            ? Array.CreateInstance(elementType, count)
            : (IList)Activator.CreateInstance(type, count)!;
        int i = 0;
        foreach (var item in element.EnumerateArray())
        {
            object? value = item.ValueKind == JsonValueKind.Null
                ? DefaultElement(elementType, elementKind)
                : ReadValue(item, elementType, elementKind, where + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", depth + 1);
            if (kind == JsonFieldKind.Array)
            {
                list[i] = value;
            }
            else
            {
                list.Add(value);
            }
            i++;
        }
        return list;
    }

    private static object? DefaultElement(Type type, JsonFieldKind kind) => kind switch
    {
        JsonFieldKind.String => "",
        JsonFieldKind.Record => RecordContract.For(type).Create(),
        _ => type.IsValueType ? Activator.CreateInstance(type) : null,
    };

    private static object ReadInteger(JsonElement element, Type type, string where)
    {
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw Mismatch(where, "an integer", element);
        }
        try
        {
            if (element.TryGetInt64(out long signed))
            {
                return Convert.ChangeType(signed, type, CultureInfo.InvariantCulture);
            }
            if (element.TryGetUInt64(out ulong unsigned))
            {
                return Convert.ChangeType(unsigned, type, CultureInfo.InvariantCulture);
            }
            // 3.0 or 3e2 are whole numbers written another way.
            double real = element.GetDouble();
            if (Math.Floor(real) == real)
            {
                return Convert.ChangeType(real, type, CultureInfo.InvariantCulture);
            }
        }
        catch (OverflowException)
        {
            throw new FormatException($"{where}: {element.GetRawText()} does not fit in {type.Name}.");
        }
        throw new FormatException($"{where}: expected an integer, found {element.GetRawText()}.");
    }

    private static object ReadReal(JsonElement element, Type type, string where)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            // Non-finite values are written as strings, JSON having no literal for them.
            var s = element.GetString();
            if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double special) && !double.IsFinite(special))
            {
                if (type == typeof(float))
                {
                    return (float)special;
                }
                return type == typeof(double) ? special : throw new FormatException($"{where}: {s} is not a decimal number.");
            }
            throw Mismatch(where, "a number", element);
        }
        if (element.ValueKind != JsonValueKind.Number)
        {
            throw Mismatch(where, "a number", element);
        }
        if (type == typeof(float))
        {
            return element.GetSingle();
        }
        if (type == typeof(double))
        {
            return element.GetDouble();
        }
        return element.GetDecimal();
    }

    private static object ReadEnum(JsonElement element, Type type, string where)
    {
        if (element.ValueKind == JsonValueKind.Number)
        {
            var underlying = ReadInteger(element, Enum.GetUnderlyingType(type), where);
            return Enum.ToObject(type, underlying);
        }
        if (element.ValueKind == JsonValueKind.String && Enum.TryParse(type, element.GetString(), false, out var named) && named is not null)
        {
            // Hand-written definitions may name the value.
            return named;
        }
        throw Mismatch(where, "an integer (" + type.Name + ")", element);
    }

    private static Type ElementType(Type type, JsonFieldKind kind)
        => kind == JsonFieldKind.Array ? type.GetElementType()! : type.GetGenericArguments()[0];

    private static FormatException Mismatch(string where, string expected, JsonElement found)
        => new($"{where}: expected {expected}, found {found.ValueKind}.");
}
