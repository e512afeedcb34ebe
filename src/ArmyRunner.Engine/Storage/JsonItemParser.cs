/*
 * Turns JSON text into a tree of items in one left-to-right pass. ParseDocument checks the
 * surrogates of the whole text, then hands its single value to ParseValue, which picks a parser by
 * the first character; objects and arrays call back into ParseValue for what they hold. The
 * parsers share one cursor, and each starts on its value's first character and stops just past its
 * last. A failure throws at once and leaves the cursor where the trouble is, because Error works
 * out the line and column from it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace ArmyRunner.Engine;

/// <summary>
/// Reads one JSON text into <see cref="JsonItem"/>s by recursive descent. Strict RFC 8259:
/// whitespace is space, tab, line feed and carriage return; numbers follow the grammar exactly;
/// strings hold no raw control characters; nothing may follow the value. Lives for one parse.
/// </summary>
internal sealed class JsonItemParser
{
    private readonly string json;
    /// <summary>
    /// Largest number of objects and arrays that may be open at once; Enter enforces it.
    /// </summary>
    private readonly int maxDepth;
    /// <summary>
    /// Decoded characters of the string being read. One buffer serves the whole parse because
    /// ParseString clears it on entry and copies the result out before another string is begun.
    /// </summary>
    private readonly StringBuilder scratch = new();
    /// <summary>
    /// Index of the next unread character; json.Length means the end. Nothing resets it, so a
    /// second ParseDocument call would start where the first stopped.
    /// </summary>
    private int at;
    /// <summary>
    /// Objects and arrays open at the cursor: Enter adds one and a successful close takes one off.
    /// An error leaves it raised, which does not matter since the parse ends there.
    /// </summary>
    private int depth;

    public JsonItemParser(string json, int maxDepth)
    {
        this.json = json;
        this.maxDepth = maxDepth;
    }

    public JsonItem ParseDocument()
    {
        // Runs before the cursor moves, so a bad surrogate gives an ArgumentException even when a
        // syntax error stands earlier in the text.
        CheckSurrogates();
        SkipSpace();
        // ParseValue reads a character without a bounds check, so an empty or blank text has to
        // stop here.
        if (at >= json.Length)
        {
            throw Error("the text holds no value");
        }
        var value = ParseValue();
        SkipSpace();
        // Whitespace alone may remain: "1 2" fails here because '2' follows the value.
        if (at < json.Length)
        {
            throw Error($"'{Shown(json[at])}' follows the value");
        }
        return value;
    }

    // The framework's reader transcodes the whole text first and fails on an unpaired surrogate
    // anywhere in it; so does this one, before anything is read.
    private void CheckSurrogates()
    {
        for (int i = 0; i < json.Length; i++)
        {
            char c = json[i];
            if (char.IsHighSurrogate(c) && i + 1 < json.Length && char.IsLowSurrogate(json[i + 1]))
            {
                // Steps over the low half, which would otherwise be met alone on the next turn and
                // rejected.
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"The JSON text holds an unpaired surrogate (U+{(int)c:X4}) at character {i}."), "json");
            }
        }
    }

    private JsonItem ParseValue()
    {
        // Callers make sure that a character is left, as this read has no bounds check.
        char c = json[at];
        switch (c)
        {
            case '{':
                return ParseObject();
            case '[':
                return ParseArray();
            case '"':
                return ParseString();
            case 't':
                return ParseLiteral("true", JsonItemKind.True);
            case 'f':
                return ParseLiteral("false", JsonItemKind.False);
            case 'n':
                return ParseLiteral("null", JsonItemKind.Null);
            default:
                // A leading '+' or '.' ends in the error below, since a JSON number starts with a
                // minus or a digit.
                if (c == '-' || (c >= '0' && c <= '9'))
                {
                    return ParseNumber();
                }
                throw Error($"'{Shown(c)}' cannot start a value");
        }
    }

    private JsonItem ParseObject()
    {
        int start = at;
        // Called before the cursor moves, so a depth error points at the opening brace.
        Enter();
        at++;
        var members = new List<JsonMember>();
        SkipSpace();
        // The empty object is handled apart so that the loop can insist on a name after a comma:
        // {"a":1,} fails at the closing brace.
        if (Peek() == '}')
        {
            at++;
            depth--;
            // The slice includes both braces: {} at index 0 has start 0 and length 2.
            return new JsonItem(JsonItemKind.Object, json, start, at - start, members: members);
        }
        while (true)
        {
            SkipSpace();
            if (Peek() != '"')
            {
                // Peek returns NUL both at the end of the text and for a real NUL character; the
                // cursor tells which it was.
                throw Error(at >= json.Length ? "the text ends inside an object" : $"'{Shown(json[at])}' where a member name was expected");
            }
            var name = ParseString();
            SkipSpace();
            if (Peek() != ':')
            {
                throw Error(at >= json.Length ? "the text ends inside an object" : $"'{Shown(json[at])}' where ':' was expected");
            }
            at++;
            SkipSpace();
            if (at >= json.Length)
            {
                throw Error("the text ends inside an object");
            }
            // Repeated names are added without a check; the reader in JsonRecordSerializer rejects
            // them.
            members.Add(new JsonMember(name, ParseValue()));
            SkipSpace();
            char next = Peek();
            if (next == ',')
            {
                at++;
                continue;
            }
            if (next == '}')
            {
                at++;
                depth--;
                return new JsonItem(JsonItemKind.Object, json, start, at - start, members: members);
            }
            throw Error(at >= json.Length ? "the text ends inside an object" : $"'{Shown(next)}' where ',' or '}}' was expected");
        }
    }

    private JsonItem ParseArray()
    {
        int start = at;
        Enter();
        at++;
        var items = new List<JsonItem>();
        SkipSpace();
        // Past this point a value must follow a comma, so [1,] fails in ParseValue at the closing
        // bracket.
        if (Peek() == ']')
        {
            at++;
            depth--;
            return new JsonItem(JsonItemKind.Array, json, start, at - start, items: items);
        }
        while (true)
        {
            SkipSpace();
            if (at >= json.Length)
            {
                throw Error("the text ends inside an array");
            }
            items.Add(ParseValue());
            SkipSpace();
            char next = Peek();
            if (next == ',')
            {
                at++;
                continue;
            }
            if (next == ']')
            {
                at++;
                depth--;
                return new JsonItem(JsonItemKind.Array, json, start, at - start, items: items);
            }
            throw Error(at >= json.Length ? "the text ends inside an array" : $"'{Shown(next)}' where ',' or ']' was expected");
        }
    }

    private void Enter()
    {
        depth++;
        // With a limit of 2, [[1]] passes and [[[1]]] fails at its third bracket.
        if (depth > maxDepth)
        {
            throw Error(string.Create(CultureInfo.InvariantCulture, $"objects and arrays nest deeper than {maxDepth}"));
        }
    }

    private JsonItem ParseString()
    {
        int start = at;
        at++;
        scratch.Clear();
        // Turns false at an unpaired surrogate escape. Parsing goes on, but the item is then made
        // with a null text instead of a decoded string.
        bool valid = true;
        while (true)
        {
            if (at >= json.Length)
            {
                throw Error("the text ends inside a string");
            }
            char c = json[at];
            if (c == '"')
            {
                at++;
                break;
            }
            // Raw line breaks and tabs fail here; inside a string they have to be written as
            // escapes.
            if (c < ' ')
            {
                throw Error(string.Create(CultureInfo.InvariantCulture, $"a control character (U+{(int)c:X4}) inside a string"));
            }
            if (c != '\\')
            {
                scratch.Append(c);
                at++;
                continue;
            }
            at++;
            // At the end of the text this is NUL and the cursor then moves one too far; the
            // default case steps back before it tests for the end.
            char e = Peek();
            at++;
            switch (e)
            {
                case '"':
                    scratch.Append('"');
                    break;
                case '\\':
                    scratch.Append('\\');
                    break;
                case '/':
                    scratch.Append('/');
                    break;
                case 'b':
                    scratch.Append('\b');
                    break;
                case 'f':
                    scratch.Append('\f');
                    break;
                case 'n':
                    scratch.Append('\n');
                    break;
                case 'r':
                    scratch.Append('\r');
                    break;
                case 't':
                    scratch.Append('\t');
                    break;
                case 'u':
                    char u = ReadHex4();
                    if (char.IsHighSurrogate(u) && at + 1 < json.Length && json[at] == '\\' && json[at + 1] == 'u')
                    {
                        int mark = at;
                        at += 2;
                        char low = ReadHex4();
                        if (char.IsLowSurrogate(low))
                        {
                            scratch.Append(u).Append(low);
                            break;
                        }
                        // Not a pair: the second escape is read on its own.
                        at = mark;
                    }
                    if (char.IsSurrogate(u))
                    {
                        valid = false;
                    }
                    scratch.Append(u);
                    break;
                default:
                    at--;
                    throw Error(at >= json.Length ? "the text ends inside a string" : $"'\\{Shown(e)}' is not an escape");
            }
        }
        return new JsonItem(JsonItemKind.String, json, start, at - start, text: valid ? scratch.ToString() : null);
    }

    private char ReadHex4()
    {
        int value = 0;
        for (int i = 0; i < 4; i++)
        {
            if (at >= json.Length)
            {
                throw Error("the text ends inside a string");
            }
            int digit = HexValue(json[at]);
            if (digit < 0)
            {
                throw Error($"'{Shown(json[at])}' in a \\u escape is not a hexadecimal digit");
            }
            // Shifts in four bits per digit: 00e9 goes through 0, 0, 14 and 233, which is U+00E9.
            value = (value << 4) | digit;
            at++;
        }
        return (char)value;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private JsonItem ParseNumber()
    {
        int start = at;
        if (Peek() == '-')
        {
            at++;
        }
        // Takes a single zero and no more digits, so a second digit, as in 01, is left over for
        // the last check of the method.
        if (Peek() == '0')
        {
            at++;
        }
        else if (IsDigit(Peek()))
        {
            SkipDigits();
        }
        else
        {
            throw Error("a number needs a digit after its sign");
        }
        if (Peek() == '.')
        {
            at++;
            if (!IsDigit(Peek()))
            {
                throw Error("a number needs a digit after its decimal point");
            }
            SkipDigits();
        }
        if (Peek() is 'e' or 'E')
        {
            at++;
            if (Peek() is '+' or '-')
            {
                at++;
            }
            if (!IsDigit(Peek()))
            {
                throw Error("a number needs a digit in its exponent");
            }
            SkipDigits();
        }
        if (IsDigit(Peek()))
        {
            // A leading zero followed by more digits ("01").
            throw Error("a number cannot start with a zero followed by digits");
        }
        // The number is kept as written and its size is not examined: 1e999 passes here and is
        // judged when a reader converts it.
        return new JsonItem(JsonItemKind.Number, json, start, at - start, text: json.Substring(start, at - start));
    }

    private void SkipDigits()
    {
        while (IsDigit(Peek()))
        {
            at++;
        }
    }

    private static bool IsDigit(char c) => c >= '0' && c <= '9';

    private JsonItem ParseLiteral(string literal, JsonItemKind kind)
    {
        // Compares no more than the literal's length, so a text cut short, such as tru, differs.
        // Letters after a match, as in trues, are left for the caller, which rejects them.
        if (string.CompareOrdinal(json, at, literal, 0, literal.Length) != 0)
        {
            throw Error($"'{Shown(json[at])}' starts no value (true, false and null are the literals)");
        }
        int start = at;
        at += literal.Length;
        return new JsonItem(kind, json, start, literal.Length);
    }

    private void SkipSpace()
    {
        while (at < json.Length)
        {
            char c = json[at];
            if (c != ' ' && c != '\t' && c != '\n' && c != '\r')
            {
                return;
            }
            at++;
        }
    }

    /// <summary>
    /// NUL stands for the end of the text. No grammar test here accepts it, so callers can look
    /// ahead without a bounds check.
    /// </summary>
    private char Peek() => at < json.Length ? json[at] : '\0';

    /// <summary>
    /// Keeps control characters out of messages: a line feed prints as U+000A.
    /// </summary>
    private static string Shown(char c) => c < ' ' ? string.Create(CultureInfo.InvariantCulture, $"U+{(int)c:X4}") : c.ToString();

    private JsonException Error(string what)
    {
        int line = 1;
        int column = 1;
        for (int i = 0; i < at && i < json.Length; i++)
        {
            if (json[i] == '\n')
            {
                line++;
                column = 1;
            }
            else
            {
                column++;
            }
        }
        return new JsonException(string.Create(CultureInfo.InvariantCulture, $"Not valid JSON: {what} (line {line}, column {column})"));
    }
}
