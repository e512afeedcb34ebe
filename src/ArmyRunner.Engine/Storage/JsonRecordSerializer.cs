/*
 * Maps records to JSON text and back by reflection, with RecordContract telling which fields a
 * type has and of what kind. Writing goes from Serialize to WriteRecord, which calls WriteValue
 * for each data field; lists and nested records lead back into those two. Reading parses the whole
 * text into items first, then a Reader made for that call walks them in ReadRecord and sets fields
 * as it goes. Both directions pass down a depth that counts nested objects and arrays. Doubtful
 * input is noted and reading goes on, while input that does not fit the record throws.
 */
using System.Collections;
using System.Globalization;
using System.Text;

namespace ArmyRunner.Engine;

/// <summary>
/// The one JSON mapper of the game: saved records and hand-written definition files follow the
/// same member rules, written and read here.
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
/// interfaces and other framework types are wiring, not data: they are not written. A reader
/// given <see cref="JsonReadOptions.ResolveReference"/> reads a scene-object or component
/// reference (or a list of them) from the referenced template's name.</item>
/// <item>Records implementing <see cref="ISerializationHooks"/> are told before they are written
/// and after they are read.</item>
/// <item>Reading starts from a freshly constructed record (or the one given to
/// <see cref="Populate(string, object, JsonReadOptions?)"/>): a member missing from the text keeps
/// the constructor's value. What the text says that the record cannot hold exactly is noted in
/// <see cref="JsonReadOptions.Notes"/> and the read goes on: an unknown member (dropped), a name
/// matched ignoring case (renamed), a null or 3.0 for an integer (coerced), a number outside its
/// field's <see cref="ValidRangeAttribute"/> or an unnamed enumeration value (out of range), a
/// name that resolves to nothing (unresolved), and, when the caller asks, a member the text
/// leaves out (missing). A value of the wrong JSON type, a duplicate
/// member, a number too big for its field (or for 64 bits), a real literal too big to be finite
/// and a string that is not valid UTF-16 are errors: the text does not describe this record.</item>
/// <item>Hand-written forms are read without a note: enumeration values by name, vectors as
/// arrays of their components ([x, y, z]).</item>
/// </list>
/// Learned once per type; this is not a per-frame path.
/// </summary>
public static class JsonRecordSerializer
{
    /// <summary>
    /// Deepest level a record may stand at, with the outermost record at 0. A record at level 64 is
    /// the 65th open container in the text, which is why the parser is given MaxDepth + 1.
    /// </summary>
    private const int MaxDepth = 64;


    /// <summary>The record as compact JSON text.</summary>
    public static string Serialize(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // The runtime type decides what is written, not the type the caller's variable is declared
        // with.
        var type = record.GetType();
        if (!RecordContract.IsTopLevelRecord(type))
        {
            throw new ArgumentException($"{type.FullName} is not a record that can be written as a JSON object.", nameof(record));
        }
        var text = new StringBuilder(256);
        WriteRecord(text, record, RecordContract.For(type), 0);
        return text.ToString();
    }

    /// <summary>A new record read from JSON text; notes go to <paramref name="options"/> when given.</summary>
    public static T Deserialize<T>(string json, JsonReadOptions? options = null) => (T)Deserialize(json, typeof(T), options);

    /// <summary>A new record of <paramref name="type"/> read from JSON text; notes go to <paramref name="options"/> when given.</summary>
    public static object Deserialize(string json, Type type, JsonReadOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!RecordContract.IsTopLevelRecord(type))
        {
            throw new ArgumentException($"{type.FullName} is not a record that can be read from a JSON object.", nameof(type));
        }
        // The whole text is parsed before a record is made, so malformed JSON throws before a
        // constructor or hook has run.
        var root = JsonItem.Parse(json, MaxDepth + 1);
        var contract = RecordContract.For(type);
        // Members absent from the text keep what Create put there. The empty path marks the top
        // level.
        return new Reader(options).ReadRecord(root, contract, contract.Create(), "", 0);
    }

    /// <summary>Reads JSON text into an existing record (a class): members absent from the text keep their values.</summary>
    public static void Populate(string json, object record, JsonReadOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(record);
        var type = record.GetType();
        // A struct is refused because it arrives here boxed: the fields would be set on the box
        // and the caller's own value would stay as it was.
        if (type.IsValueType || !RecordContract.IsTopLevelRecord(type))
        {
            throw new ArgumentException($"{type.FullName} is not a record class that can be read from a JSON object.", nameof(record));
        }
        var root = JsonItem.Parse(json, MaxDepth + 1);
        // Fields are set as they are read, so an error partway leaves the earlier members of the
        // record already changed.
        new Reader(options).ReadRecord(root, RecordContract.For(type), record, "", 0);
    }

    // ---- writing -------------------------------------------------------------------------

    private static void WriteRecord(StringBuilder text, object record, RecordContract contract, int depth)
    {
        // Records that refer to each other in a circle would recurse without end; this turns that
        // into an exception.
        if (depth > MaxDepth)
        {
            throw new InvalidOperationException($"Records nested deeper than {MaxDepth} levels (a cycle?) at {contract.Type.FullName}.");
        }
        // The hook runs before a field is read, so what it stores in the record's fields is what
        // gets written.
        if (contract.HasHooks)
        {
            ((ISerializationHooks)record).OnBeforeSerialize();
        }
        text.Append('{');
        var members = contract.Members;
        // Tells whether a comma is due. The index cannot, because skipped wiring members may come
        // first.
        bool first = true;
        for (int i = 0; i < members.Count; i++)
        {
            var member = members[i];
            if (member.IsWiring)
            {
                continue;
            }
            if (!first)
            {
                text.Append(',');
            }
            first = false;
            // Goes in without escaping or quotes added here, so EncodedName must already be a
            // complete JSON string.
            text.Append(member.EncodedName).Append(':');
            // A nested record is written by the declared type of its field, so fields that a
            // derived value adds are not written. List elements go by their runtime type instead.
            WriteValue(text, member.Field.GetValue(record), member.Type, member.Kind, depth);
        }
        text.Append('}');
    }

    private static void WriteValue(StringBuilder text, object? value, Type type, JsonFieldKind kind, int depth)
    {
        // The kind must agree with the boxed value, since the casts below throw on a mismatch. A
        // kind without a case writes nothing, so WriteRecord has to skip wiring before it writes
        // the name.
        switch (kind)
        {
            case JsonFieldKind.Bool:
                text.Append((bool)value! ? "true" : "false");
                break;
            case JsonFieldKind.Integer:
                // The invariant culture keeps the minus sign and digits in JSON's form whatever
                // the machine's settings.
                text.Append(((IFormattable)value!).ToString(null, CultureInfo.InvariantCulture));
                break;
            case JsonFieldKind.Real:
                WriteReal(text, value!);
                break;
            case JsonFieldKind.Char:
                text.Append(EncodeString(((char)value!).ToString()));
                break;
            case JsonFieldKind.String:
                // A null string is written as "", so it comes back as an empty string and not as
                // null.
                text.Append(EncodeString((string?)value ?? ""));
                break;
            case JsonFieldKind.Enum:
                // Converts to the underlying integer first, because formatting the enumeration
                // value itself would print its name. A value of 2 is written as 2, whatever it is
                // called.
                text.Append(((IFormattable)Convert.ChangeType(value!, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture)).ToString(null, CultureInfo.InvariantCulture));
                break;
            case JsonFieldKind.Array:
            case JsonFieldKind.List:
                // Arrays implement IList as well, so one method writes both; ElementType hides how
                // each names its element type.
                WriteSequence(text, (IList?)value, ElementType(type, kind), depth);
                break;
            case JsonFieldKind.Record:
                var contract = RecordContract.For(type);
                // An absent record is written as a freshly constructed one, so a reader finds an
                // object there and not null.
                WriteRecord(text, value ?? contract.Create(), contract, depth + 1);
                break;
        }
    }

    private static void WriteSequence(StringBuilder text, IList? list, Type elementType, int depth)
    {
        text.Append('[');
        // A null list skips the loop and comes out as [], the same as an empty one.
        if (list is not null)
        {
            // Worked out once from the declared element type, then used for the whole list.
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
                // A null element still gives valid text: a string becomes "" and a record a fresh
                // one. The array counts as a level of its own, so a record inside it stands two
                // levels below the record that holds the list.
                WriteValue(text, element, actual, kind, depth + 1);
            }
        }
        text.Append(']');
    }

    private static void WriteReal(StringBuilder text, object value)
    {
        switch (value)
        {
            // The guarded cases must come before the plain ones. JSON has no literal for NaN or
            // the infinities, so they go out as quoted strings, which ReadReal accepts.
            case float f when !float.IsFinite(f):
                text.Append(EncodeString(f.ToString(CultureInfo.InvariantCulture)));
                break;
            case float f:
                // "R" gives text that reads back to the same value, such as 0.1 or 1E+20, and both
                // forms are valid JSON numbers.
                text.Append(f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case double d when !double.IsFinite(d):
                text.Append(EncodeString(d.ToString(CultureInfo.InvariantCulture)));
                break;
            case double d:
                text.Append(d.ToString("R", CultureInfo.InvariantCulture));
                break;
            default:
                // The remaining real type is decimal; another boxed type would fail this cast.
                text.Append(((decimal)value).ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>A JSON string literal, quotes included.</summary>
    internal static string EncodeString(string value)
    {
        // Room for the text and its two quotes; escapes make the builder grow.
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

    private static Type ElementType(Type type, JsonFieldKind kind)
        => kind == JsonFieldKind.Array ? type.GetElementType()! : type.GetGenericArguments()[0];

    /// <summary>One read: the caller's options, and the notes it gathers.</summary>
    private sealed class Reader
    {
        /// <summary>
        /// Null when the caller gave no resolver; ReadRecord then drops wiring members before a
        /// reference is read.
        /// </summary>
        private readonly Func<Type, string, object?>? resolve;
        /// <summary>
        /// The caller's own list, so notes appear there as they are made and stay there if the read
        /// later throws. Null when no options were given, and Note then does nothing.
        /// </summary>
        private readonly List<JsonReadNote>? notes;
        private readonly bool noteMissing;

        public Reader(JsonReadOptions? options)
        {
            resolve = options?.ResolveReference;
            notes = options?.Notes;
            noteMissing = options?.NoteMissingMembers ?? false;
        }

        /// <summary>
        /// Fills the given record and returns it. The return value matters for structs: the fields
        /// are set on a box, and the caller must store that box in the parent's field.
        /// </summary>
        public object ReadRecord(JsonItem element, RecordContract contract, object record, string where, int depth)
        {
            if (depth > MaxDepth)
            {
                throw new FormatException($"{Show(where)}: records nested deeper than {MaxDepth} levels.");
            }
            // Tested before the object check, which would reject an array. A vector read this way
            // skips the missing-member notes and the hooks below.
            if (element.Kind == JsonItemKind.Array && IsVector(contract.Type))
            {
                return ReadVector(element, contract, record, where);
            }
            if (element.Kind != JsonItemKind.Object)
            {
                throw new FormatException($"{Show(where)}: expected an object, found {element.Kind}.");
            }
            // Names exactly as the text spells them. It stays null for an empty object, which
            // NoteMissing takes to mean that nothing was seen.
            HashSet<string>? seen = null;
            foreach (var property in element.Members)
            {
                string name = NameOf(property, where);
                seen ??= new HashSet<string>(StringComparer.Ordinal);
                // Comes before the field lookup, so a repeated member is an error even when the
                // record has no such field.
                if (!seen.Add(name))
                {
                    throw new FormatException($"{Show(Join(where, name))}: the member appears twice.");
                }
                string path = Join(where, name);
                // A match that differs in case still returns the member, with exact set to false.
                var member = contract.Find(name, out bool exact);
                // Without a resolver a wiring field is treated like an unknown one, so its value
                // is dropped whatever its JSON type.
                if (member is null || (member.IsWiring && resolve is null))
                {
                    Note(JsonReadNoteKind.Dropped, path, $"{contract.Type.Name} has no field '{name}'; its value {Excerpt(property.Value)} is left out");
                    continue;
                }
                // The value is still read after this note, and later notes keep the text's own
                // spelling in the path.
                if (!exact)
                {
                    Note(JsonReadNoteKind.Renamed, path, $"read as '{member.Name}'");
                }
                // Handled for the field kinds alike, before the value is looked at. In a Populate
                // call the value kept is the one the caller's record already held.
                if (property.Value.Kind == JsonItemKind.Null)
                {
                    Note(JsonReadNoteKind.Coerced, path, "null keeps the value " + member.Name + " starts with");
                    continue;
                }
                // False means a reference resolved to nothing; the field is then left untouched.
                if (TryReadValue(property.Value, member.Type, member.Kind, path, depth, out object? value))
                {
                    // This can add a note but does not alter the value: a number outside the range
                    // is stored as it was read.
                    CheckRange(member.Range, value, path);
                    member.Field.SetValue(record, value);
                }
            }
            // Runs after the loop, when the set of names is complete, so these notes follow those
            // on the members that were present.
            if (noteMissing)
            {
                NoteMissing(contract, seen, where);
            }
            // Called once the fields are set. Nested records were finished inside the loop, so
            // their hooks have already run by now.
            if (contract.HasHooks)
            {
                ((ISerializationHooks)record).OnAfterDeserialize();
            }
            return record;
        }

        private void NoteMissing(RecordContract contract, HashSet<string>? seen, string where)
        {
            foreach (var member in contract.Members)
            {
                // Wiring is not written, so its absence says nothing. The exact lookup is tried
                // first; the slower scan finds names that were accepted despite their case. A
                // member given as null counts as seen.
                if (member.IsWiring || (seen is not null && (seen.Contains(member.Name) || SeenIgnoringCase(seen, member.Name))))
                {
                    continue;
                }
                Note(JsonReadNoteKind.Missing, Join(where, member.Name), "missing; it keeps the value it starts with");
            }
        }

        private static bool SeenIgnoringCase(HashSet<string> seen, string name)
        {
            foreach (var s in seen)
            {
                if (string.Equals(s, name, StringComparison.OrdinalIgnoreCase))
                {
                    return true;
                }
            }
            return false;
        }

        /// <summary>False (noted) when a reference named nothing: the field keeps its value.</summary>
        private bool TryReadValue(JsonItem element, Type type, JsonFieldKind kind, string where, int depth, out object? value)
        {
            if (kind == JsonFieldKind.Reference)
            {
                // Null here means the name was not found, which ReadReference has already noted.
                value = ReadReference(element, type, where);
                return value is not null;
            }
            value = ReadValue(element, type, kind, where, depth);
            return true;
        }

        private object? ReadValue(JsonItem element, Type type, JsonFieldKind kind, string where, int depth)
        {
            // Record members and list elements that are JSON null are dealt with by the callers,
            // so they do not get here. A value of the wrong JSON type throws instead of being
            // converted.
            switch (kind)
            {
                case JsonFieldKind.Bool:
                    return element.Kind switch
                    {
                        JsonItemKind.True => true,
                        JsonItemKind.False => false,
                        _ => throw Mismatch(where, "a boolean", element),
                    };
                case JsonFieldKind.Integer:
                    return ReadInteger(element, type, where);
                case JsonFieldKind.Real:
                    return ReadReal(element, type, where);
                case JsonFieldKind.Char:
                    var chars = element.Kind == JsonItemKind.String ? StringOf(element, where) : throw Mismatch(where, "a one-character string", element);
                    // Length counts UTF-16 units, so a character outside the basic plane, such as
                    // an emoji, has length 2 and is refused.
                    return chars.Length == 1 ? chars[0] : throw new FormatException($"{Show(where)}: expected a one-character string, found \"{chars}\".");
                case JsonFieldKind.String:
                    return element.Kind == JsonItemKind.String ? StringOf(element, where) : throw Mismatch(where, "a string", element);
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

        private object? ReadReference(JsonItem element, Type type, string where)
        {
            // A number or object in place of a name is an error, unlike a name that finds nothing,
            // which is just noted.
            if (element.Kind != JsonItemKind.String)
            {
                throw Mismatch(where, "the name of a " + type.Name, element);
            }
            string name = StringOf(element, where);
            // ReadRecord drops wiring members when there is no resolver, and that is why resolve
            // is used here without a null check. For a list, the type passed is the element type.
            var found = resolve!(type, name);
            if (found is null)
            {
                Note(JsonReadNoteKind.Unresolved, where, $"no {type.Name} template named '{name}'");
            }
            return found;
        }

        private object ReadSequence(JsonItem element, Type type, JsonFieldKind kind, string where, int depth)
        {
            if (element.Kind != JsonItemKind.Array)
            {
                throw Mismatch(where, "an array", element);
            }
            var elementType = ElementType(type, kind);
            var elementKind = RecordContract.KindOf(elementType);
            // Serves as starting capacity; the finished list may be shorter, since some elements
            // can be left out.
            int count = element.Items.Count;
            var items = new List<object?>(count);
            int i = 0;
            foreach (var item in element.Items)
            {
                string path = where + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                // Advances before an element can be skipped, so paths give positions in the text.
                // For references ["a", null, "b"], the third is reported as [2] though it lands
                // second in the list.
                i++;
                if (item.Kind == JsonItemKind.Null)
                {
                    // A reference has no fresh value to stand in for it, so the element is
                    // dropped; other kinds keep their place with a default.
                    if (elementKind == JsonFieldKind.Reference)
                    {
                        Note(JsonReadNoteKind.Dropped, path, "a null reference is left out");
                        continue;
                    }
                    Note(JsonReadNoteKind.Coerced, path, "null read as a fresh element");
                    items.Add(DefaultElement(elementType, elementKind));
                    continue;
                }
                // An unresolved reference is left out and leaves no gap in the result.
                if (TryReadValue(item, elementType, elementKind, path, depth + 1, out object? value))
                {
                    items.Add(value);
                }
            }
            // Built after the loop because an array needs its final length when it is created, and
            // that is known once the skipped elements are.
            IList list = kind == JsonFieldKind.Array
                ? Array.CreateInstance(elementType, items.Count)
                : (IList)Activator.CreateInstance(type)!; // the parameterless constructor: no reflection stub per list type
            for (int k = 0; k < items.Count; k++)
            {
                // Arrays have a fixed size and throw on Add, so they are filled by index, while a
                // new list starts empty and has to grow.
                if (kind == JsonFieldKind.Array)
                {
                    list[k] = items[k];
                }
                else
                {
                    list.Add(items[k]);
                }
            }
            return list;
        }

        /// <summary>
        /// Stands in for a null element: "" for a string, a constructed record for a record, zero
        /// or false for plain values. It matches what WriteSequence writes for a null string or
        /// record.
        /// </summary>
        private static object? DefaultElement(Type type, JsonFieldKind kind) => kind switch
        {
            JsonFieldKind.String => "",
            JsonFieldKind.Record => RecordContract.For(type).Create(),
            _ => type.IsValueType ? Activator.CreateInstance(type) : null,
        };

        private object ReadInteger(JsonItem element, Type type, string where)
        {
            if (element.Kind != JsonItemKind.Number)
            {
                throw Mismatch(where, "an integer", element);
            }
            try
            {
                // ChangeType checks the range of the target: 300 for a byte field, or -1 for an
                // unsigned one, overflows and is reported below.
                if (element.TryGetInt64(out long signed))
                {
                    return Convert.ChangeType(signed, type, CultureInfo.InvariantCulture);
                }
                // Needed for numbers above 9223372036854775807, which fit in an unsigned 64-bit
                // field but not in a signed one.
                if (element.TryGetUInt64(out ulong unsigned))
                {
                    return Convert.ChangeType(unsigned, type, CultureInfo.InvariantCulture);
                }
                // 3.0 or 3e2 are whole numbers written another way.
                double real = element.GetDouble();
                // The limit lies just under 2 to the power 63, about 9.22e18, so the value fits in
                // a signed 64-bit integer. 2.5 differs from its floor and drops to the last error.
                if (double.IsFinite(real) && Math.Floor(real) == real && Math.Abs(real) < 9.2e18)
                {
                    var whole = Convert.ChangeType(real, type, CultureInfo.InvariantCulture);
                    // Made after the conversion has succeeded, so 3e2 for a byte field gives the
                    // overflow error and no note.
                    Note(JsonReadNoteKind.Coerced, where, $"{element.RawText} read as the integer {((IFormattable)whole).ToString(null, CultureInfo.InvariantCulture)}");
                    return whole;
                }
            }
            catch (OverflowException)
            {
                throw new FormatException($"{Show(where)}: {element.RawText} does not fit in {type.Name}.");
            }
            catch (FormatException)
            {
                throw new FormatException($"{Show(where)}: {element.RawText} is not a number this reader takes.");
            }
            // Stands outside the try, so the FormatException handler above does not replace its
            // message. 2.5 ends up here.
            throw new FormatException($"{Show(where)}: expected an integer ({type.Name}), found {element.RawText}.");
        }

        private static object ReadReal(JsonItem element, Type type, string where)
        {
            if (element.Kind == JsonItemKind.String)
            {
                // Non-finite values are written as strings, JSON having no literal for them.
                var s = StringOf(element, where);
                // Accepts a string when it parses to NaN or an infinity. An ordinary number in
                // quotes, such as "1.5", is a mismatch.
                if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double special) && !double.IsFinite(special))
                {
                    // The box must hold a float, because setting a float field by reflection does
                    // not narrow a double.
                    if (type == typeof(float))
                    {
                        return (float)special;
                    }
                    // Decimal has no NaN or infinity, so such a string is an error for it.
                    return type == typeof(double) ? special : throw new FormatException($"{Show(where)}: {s} is not a decimal number.");
                }
                throw Mismatch(where, "a number", element);
            }
            if (element.Kind != JsonItemKind.Number)
            {
                throw Mismatch(where, "a number", element);
            }
            if (type == typeof(float))
            {
                float f = element.GetSingle();
                // A float ends near 3.4e38, so 1e39 is an error here though a double field takes
                // it. Infinity has to come from the quoted form.
                return float.IsFinite(f) ? f : throw new FormatException($"{Show(where)}: {element.RawText} is too big for a {type.Name}.");
            }
            if (type == typeof(double))
            {
                double d = element.GetDouble();
                return double.IsFinite(d) ? d : throw new FormatException($"{Show(where)}: {element.RawText} is too big for a {type.Name}.");
            }
            return element.TryGetDecimal(out decimal m) ? m : throw new FormatException($"{Show(where)}: {element.RawText} does not fit in a decimal.");
        }

        private object ReadEnum(JsonItem element, Type type, string where)
        {
            object value;
            if (element.Kind == JsonItemKind.Number)
            {
                // Read as the enumeration's underlying type, so its limits apply: 300 is an error
                // for one based on byte. A whole number written as 3.0 is noted as coerced here
                // too.
                var underlying = ReadInteger(element, Enum.GetUnderlyingType(type), where);
                value = Enum.ToObject(type, underlying);
            }
            else if (element.Kind == JsonItemKind.String && Enum.TryParse(type, StringOf(element, where), false, out var named) && named is not null)
            {
                // Hand-written definitions may name the value.
                return named;
            }
            else
            {
                // Also reached by a string that names no value; names are matched with their case.
                throw Mismatch(where, "an integer (" + type.Name + ")", element);
            }
            // A number without a name is noted but kept. Flags types are exempt because a
            // combination such as 1 and 4 makes 5, which need not have a name of its own.
            if (!Enum.IsDefined(type, value) && !type.IsDefined(typeof(FlagsAttribute), false))
            {
                Note(JsonReadNoteKind.OutOfRange, where, $"{element.RawText} names no {type.Name}");
            }
            return value;
        }

        /// <summary>A vector written by hand as [x, y, z]: its fields in declaration order.</summary>
        private static object ReadVector(JsonItem element, RecordContract contract, object record, string where)
        {
            var members = contract.Members;
            // Components go by position, so the count must match exactly: [1, 2] is an error for a
            // three-component vector.
            if (element.Items.Count != members.Count)
            {
                throw new FormatException($"{Show(where)}: expected {members.Count} numbers for a {contract.Type.Name}, found {element.Items.Count}.");
            }
            int i = 0;
            foreach (var item in element.Items)
            {
                var member = members[i];
                // ReadReal rejects null, so a component cannot be left at its starting value as a
                // null member can. The record is a boxed struct, and SetValue changes that box.
                member.Field.SetValue(record, ReadReal(item, member.Type, where + "[" + i.ToString(CultureInfo.InvariantCulture) + "]"));
                i++;
            }
            return record;
        }

        private static bool IsVector(Type type)
        {
            // Tested first because it is cheap and keeps RecordContract from being asked about
            // unrelated types.
            if (type.Namespace != "System.Numerics" || !type.IsValueType)
            {
                return false;
            }
            foreach (var member in RecordContract.For(type).Members)
            {
                // A struct that holds another struct, such as Plane with its Normal, does not
                // count and must be written as an object.
                if (member.Kind != JsonFieldKind.Real)
                {
                    return false;
                }
            }
            return true;
        }

        private void CheckRange(ValidRangeAttribute? range, object? value, string where)
        {
            // A field without a range has nothing to check.
            if (range is null || value is null)
            {
                return;
            }
            // Strings, booleans, characters and enumeration values are convertible too, so they
            // are excluded by name. The number is compared and printed as a double: a float 1.1
            // above a limit of 1 shows as 1.100000023841858.
            if (value is IConvertible && value is not string && value is not bool && value is not char && !value.GetType().IsEnum)
            {
                double number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (!range.Contains(number))
                {
                    Note(JsonReadNoteKind.OutOfRange, where, $"{FormatNumber(number)} is outside [{FormatNumber(range.Min)}, {FormatNumber(range.Max)}]");
                }
                return;
            }
            if (IsVector(value.GetType()))
            {
                // A range on a vector field applies to each component, and the note's path ends in
                // the component's name, such as ".X". Values that are neither numbers nor vectors,
                // lists included, pass without a check.
                foreach (var member in RecordContract.For(value.GetType()).Members)
                {
                    CheckRange(range, member.Field.GetValue(value), where + "." + member.Name);
                }
            }
        }

        /// <summary>
        /// Callers build the message before this call, so its text is put together even when there
        /// is no list to hold it.
        /// </summary>
        private void Note(JsonReadNoteKind kind, string where, string message) => notes?.Add(new JsonReadNote(kind, Show(where), message));

        private static string NameOf(JsonMember property, string where)
        {
            try
            {
                // Decoding can fail here, not in the parser, when the name holds a lone surrogate
                // escape. The failure becomes a FormatException that gives the path of the
                // enclosing record.
                return property.Name;
            }
            catch (InvalidOperationException ex)
            {
                throw new FormatException($"{Show(where)}: a member name is not valid text ({ex.Message})", ex);
            }
        }

        private static string StringOf(JsonItem element, string where)
        {
            try
            {
                // As with names, a string the parser could not decode fails on use, so a bad
                // string in a dropped member does not stop the read.
                return element.GetString();
            }
            catch (InvalidOperationException ex)
            {
                throw new FormatException($"{Show(where)}: a string is not valid text ({ex.Message})", ex);
            }
        }

        /// <summary>
        /// The top level has an empty path, so its members get no leading dot: "keys" there,
        /// "inventory.keys" below.
        /// </summary>
        private static string Join(string where, string name) => where.Length == 0 ? name : where + "." + name;

        private static string Show(string where) => where.Length == 0 ? "(the whole text)" : where;

        private static string FormatNumber(double value) => value.ToString("R", CultureInfo.InvariantCulture);

        private static string Excerpt(JsonItem element)
        {
            string raw = element.RawText;
            // A dropped value can be a whole object, so a note quotes at most 40 characters of it
            // and an ellipsis.
            return raw.Length <= 40 ? raw : raw[..40] + "…";
        }

        private static FormatException Mismatch(string where, string expected, JsonItem found)
            => new($"{Show(where)}: expected {expected}, found {found.Kind}.");
    }
}
