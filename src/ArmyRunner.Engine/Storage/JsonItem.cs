using System.Globalization;

namespace ArmyRunner.Engine;

/// <summary>
/// One value of a parsed JSON text (RFC 8259, nothing more: no comments, no trailing commas),
/// with the text it was read from. The game's definition and record files are small and read a
/// few times per run: a plain tree of these is all they need, and it keeps the framework's JSON
/// library, with its start-up of its own, off the game's first frame. A text that is not JSON
/// throws <see cref="System.Text.Json.JsonException"/> (what its readers already catch) naming
/// the line and column; a text holding an unpaired surrogate throws
/// <see cref="ArgumentException"/>. Numbers keep their literal and are converted when asked.
/// </summary>
public sealed class JsonItem
{
    /// <summary>Objects and arrays nested deeper than this are refused, as the framework's reader refuses them.</summary>
    public const int DefaultMaxDepth = 64;

    private static readonly List<JsonItem> NoItems = new();
    private static readonly List<JsonMember> NoMembers = new();

    private readonly string source;
    private readonly int start;
    private readonly int length;
    private readonly string? text;
    private readonly List<JsonItem>? items;
    private readonly List<JsonMember>? members;

    internal JsonItem(JsonItemKind kind, string source, int start, int length, string? text = null, List<JsonItem>? items = null, List<JsonMember>? members = null)
    {
        Kind = kind;
        this.source = source;
        this.start = start;
        this.length = length;
        this.text = text;
        this.items = items;
        this.members = members;
    }

    public JsonItemKind Kind { get; }

    /// <summary>The value exactly as the text wrote it (quotes, escapes and inner spacing included).</summary>
    public string RawText => source.Substring(start, length);

    /// <summary>The elements of an array, in order (empty for anything else).</summary>
    public IReadOnlyList<JsonItem> Items => items ?? NoItems;

    /// <summary>The members of an object, in text order, repeated names included (empty for anything else).</summary>
    public IReadOnlyList<JsonMember> Members => members ?? NoMembers;

    /// <summary>Parses a whole text holding one JSON value.</summary>
    public static JsonItem Parse(string json, int maxDepth = DefaultMaxDepth)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxDepth);
        return new JsonItemParser(json, maxDepth).ParseDocument();
    }

    /// <summary>The member of that name (the last one, when the text repeats it).</summary>
    public bool TryGetMember(string name, out JsonItem value)
    {
        var list = Members;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (string.Equals(list[i].Name, name, StringComparison.Ordinal))
            {
                value = list[i].Value;
                return true;
            }
        }
        value = null!;
        return false;
    }

    /// <summary>The decoded string; throws <see cref="InvalidOperationException"/> for another kind or a string that is not valid text.</summary>
    public string GetString()
    {
        if (Kind != JsonItemKind.String)
        {
            throw new InvalidOperationException($"The JSON value is {Kind}, not a String.");
        }
        return text ?? throw new InvalidOperationException($"The JSON string {Excerpt()} holds an unpaired surrogate escape.");
    }

    public bool GetBoolean() => Kind switch
    {
        JsonItemKind.True => true,
        JsonItemKind.False => false,
        _ => throw new InvalidOperationException($"The JSON value is {Kind}, not a boolean."),
    };

    /// <summary>A whole number written without a fraction or an exponent that fits in 64 bits.</summary>
    public bool TryGetInt64(out long value)
    {
        value = 0;
        return Kind == JsonItemKind.Number && long.TryParse(Literal, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A non-negative whole number written without a fraction or an exponent that fits in 64 bits.</summary>
    public bool TryGetUInt64(out ulong value)
    {
        value = 0;
        return Kind == JsonItemKind.Number && ulong.TryParse(Literal, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    public bool TryGetInt32(out int value)
    {
        value = 0;
        return Kind == JsonItemKind.Number && int.TryParse(Literal, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The nearest double (infinite when the literal is too big for one).</summary>
    public double GetDouble() => double.Parse(NumberLiteral(), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The nearest float (infinite when the literal is too big for one).</summary>
    public float GetSingle() => float.Parse(NumberLiteral(), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The nearest float (infinite when the literal is too big for one, as the framework's reader gives it); false for another kind.</summary>
    public bool TryGetSingle(out float value)
    {
        value = 0f;
        if (Kind != JsonItemKind.Number)
        {
            return false;
        }
        value = GetSingle();
        return true;
    }

    public bool TryGetDecimal(out decimal value)
    {
        value = 0m;
        return Kind == JsonItemKind.Number && decimal.TryParse(Literal, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public override string ToString() => RawText;

    private string Literal => Kind == JsonItemKind.Number ? text! : "";

    private string NumberLiteral()
        => Kind == JsonItemKind.Number ? text! : throw new InvalidOperationException($"The JSON value is {Kind}, not a Number.");

    private string Excerpt() => length <= 40 ? RawText : string.Concat(source.AsSpan(start, 40), "…");
}
