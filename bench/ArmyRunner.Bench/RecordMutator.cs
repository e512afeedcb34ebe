/*
 * Produces damaged copies of a JSON text for the fuzz runs. Mutate draws one kind of damage and
 * either edits the UTF-8 bytes directly or lets a helper find a value, number or member name and
 * splice text in. The helpers scan characters instead of parsing, so they also accept text that is
 * already broken, as the double mutation needs. Names are found only directly after '{' or ',', so
 * the input should be compact JSON. The draws come from the caller's Random, so changing their
 * number or order changes what a seed reproduces.
 */
using System.Globalization;
using System.Text;

namespace ArmyRunner.Bench;

/// <summary>
/// Damages JSON texts the ways a disk, an editor or a hostile user would: truncations, bit flips,
/// set, dropped and inserted bytes, wrong types, extreme numbers, duplicate members, nulls, deep
/// nesting, invalid UTF-8, damaged member names and huge files. Seeded: the same seed damages the
/// same way. Lives for one fuzz run.
/// </summary>
public sealed class RecordMutator(Random random)
{
    /// <summary>
    /// Spliced in as raw text, so an entry need not be valid JSON: NaN is no JSON token, while
    /// Infinity carries its own quotes and arrives as a string. Several sit at or one past the
    /// limits of long and int.
    /// </summary>
    private static readonly string[] Extremes =
    [
        "9223372036854775807", "-9223372036854775808", "9223372036854775808", "18446744073709551616",
        "1e308", "1e309", "-1e400", "-0", "0.5", "3.0", "1e2", "2147483648", "-2147483649", "NaN", "\"Infinity\"",
    ];

    /// <summary>
    /// Complete JSON values, so a well-formed text stays well-formed. Whether the type is really
    /// wrong depends on the value replaced: true in place of false is not.
    /// </summary>
    private static readonly string[] WrongTypes = ["\"x\"", "true", "{}", "[]", "[1]", "{\"a\":1}", "\"\"", "false"];

    /// <summary>
    /// Must match the switch in Mutate: cases 0 to 12 plus the default, which takes 13. A new case
    /// needs a higher count, or it is never drawn.
    /// </summary>
    public const int Kinds = 14;

    /// <summary>One damaged copy of <paramref name="text"/> and the name of what was done.</summary>
    public byte[] Mutate(string text, out string kind)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        int k = random.Next(Kinds);
        switch (k)
        {
            case 0:
                kind = "truncation";
                // The upper bound is exclusive, so at least the last byte is cut and the result
                // may be empty.
                return bytes[..random.Next(bytes.Length)];
            case 1:
                kind = "bit flip";
                var flipped = (byte[])bytes.Clone();
                int at = random.Next(flipped.Length);
                // One bit changes, so the copy differs but may still be valid JSON: flipping the
                // lowest bit of '0' gives '1'.
                flipped[at] ^= (byte)(1 << random.Next(8));
                return flipped;
            case 2:
                kind = "byte set";
                var set = (byte[])bytes.Clone();
                set[random.Next(set.Length)] = (byte)random.Next(256);
                return set;
            case 3:
                kind = "byte dropped";
                int drop = random.Next(bytes.Length);
                return [.. bytes[..drop], .. bytes[(drop + 1)..]];
            case 4:
                kind = "byte inserted";
                // The extra 1 allows an insertion after the last byte; dropping, above, needs an
                // existing byte.
                int insert = random.Next(bytes.Length + 1);
                return [.. bytes[..insert], (byte)random.Next(256), .. bytes[insert..]];
            case 5:
                kind = "wrong type";
                return Utf8(ReplaceValue(text, WrongTypes[random.Next(WrongTypes.Length)]));
            case 6:
                kind = "extreme number";
                return Utf8(ReplaceNumber(text, Extremes[random.Next(Extremes.Length)]));
            case 7:
                kind = "duplicate member";
                return Utf8(DuplicateMember(text));
            case 8:
                kind = "null";
                return Utf8(ReplaceValue(text, "null"));
            case 9:
                kind = "deep nesting";
                // The brackets balance, so only the depth is unusual. 70 is just above 64, the
                // default depth limit of System.Text.Json.
                int depth = random.Next(2) == 0 ? 70 : 100_000;
                return Utf8(ReplaceValue(text, new string('[', depth) + new string(']', depth)));
            case 10:
                kind = "invalid UTF-8";
                return InvalidUtf8(bytes);
            case 11:
                kind = "damaged name";
                return Utf8(DamageName(text));
            case 12:
                kind = "huge file";
                int size = random.Next(2) == 0 ? 5 * 1024 * 1024 : 64 * 1024;
                // Keeps the buffer at least 1024 bytes longer than the record, so the copy below
                // fits: 70,000 bytes with a drawn 65,536 give 71,024.
                size = Math.Max(size, bytes.Length + 1024);
                var huge = new byte[size];
                // JSON permits trailing blanks, so the padded file still holds the same record;
                // the zero bytes of a new array would not be permitted.
                Array.Fill(huge, (byte)' ');
                bytes.CopyTo(huge, 0);
                if (random.Next(2) == 0)
                {
                    // A huge string value instead of trailing blanks.
                    return Utf8(ReplaceValue(text, "\"" + new string('a', size) + "\""));
                }
                return huge;
            default:
                kind = "two mutations";
                // Decoding between the rounds turns invalid bytes into replacement characters.
                // Either round may draw this kind again, so more than two mutations can pile up;
                // the inner names are discarded.
                return Mutate(Encoding.UTF8.GetString(Mutate(text, out _)), out _);
        }
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private byte[] InvalidUtf8(byte[] bytes)
    {
        // Malformed in different ways: a byte UTF-8 never uses, lead bytes without proper
        // continuation, a sequence cut short, an overlong '/' and an encoded surrogate.
        byte[][] bad = [[0xFF], [0xC3, 0x28], [0xE2, 0x82], [0xF0, 0x28, 0x8C, 0x28], [0xC0, 0xAF], [0xED, 0xA0, 0x80]];
        // Inside a string where there is one: the id of a key, say.
        int quote = IndexOfNth(bytes, (byte)'"', random.Next(1, 1 + Count(bytes, (byte)'"')));
        int at = quote >= 0 ? quote + 1 : random.Next(bytes.Length);
        var seq = bad[random.Next(bad.Length)];
        return [.. bytes[..at], .. seq, .. bytes[at..]];
    }

    /// <summary>Positions of values: after a ':' or a '[' or a ',' inside an array.</summary>
    private string ReplaceValue(string text, string value)
    {
        var starts = new List<int>();
        for (int i = 0; i < text.Length; i++)
        {
            // Only colons mark a start, so an array is replaced whole, not by element. Colons
            // inside strings count as well.
            if (text[i] == ':')
            {
                starts.Add(i + 1);
            }
        }
        if (starts.Count == 0)
        {
            return value;
        }
        int start = starts[random.Next(starts.Count)];
        int end = ValueEnd(text, start);
        // In {"a":1,"b":2} the first colon gives start 5 and end 6, so "null" yields
        // {"a":null,"b":2}.
        return text[..start] + value + text[end..];
    }

    private string ReplaceNumber(string text, string number)
    {
        var spans = new List<(int Start, int End)>();
        for (int i = 0; i < text.Length; i++)
        {
            // The character before must not be a letter, digit or quote, which passes over digits
            // within names such as "x1" or at the start of a string.
            if ((char.IsAsciiDigit(text[i]) || text[i] == '-') && (i == 0 || !char.IsAsciiLetterOrDigit(text[i - 1])) && (i == 0 || text[i - 1] != '"'))
            {
                int j = i + 1;
                while (j < text.Length && (char.IsAsciiDigit(text[j]) || text[j] is '.' or 'e' or 'E' or '+' or '-'))
                {
                    j++;
                }
                spans.Add((i, j));
                // The loop's own increment then skips the character that ended the number, which
                // cannot begin another one.
                i = j;
            }
        }
        if (spans.Count == 0)
        {
            return text;
        }
        var (s, e) = spans[random.Next(spans.Count)];
        return text[..s] + number + text[e..];
    }

    private string DuplicateMember(string text)
    {
        // Copy a "name":value pair right after itself.
        var names = new List<int>();
        for (int i = 1; i < text.Length; i++)
        {
            // A string after a comma in an array matches too; the search for the next colon then
            // runs past it.
            if (text[i] == '"' && (text[i - 1] == '{' || text[i - 1] == ','))
            {
                names.Add(i);
            }
        }
        if (names.Count == 0)
        {
            return text;
        }
        int start = names[random.Next(names.Count)];
        int colon = text.IndexOf(':', start);
        if (colon < 0)
        {
            return text;
        }
        int end = ValueEnd(text, colon + 1);
        string pair = text[start..end];
        // {"a":1,"b":2} with the first name drawn becomes {"a":1,"a":1,"b":2}.
        return text[..end] + "," + pair + text[end..];
    }

    private string DamageName(string text)
    {
        var names = new List<int>();
        for (int i = 1; i < text.Length - 1; i++)
        {
            if (text[i] == '"' && (text[i - 1] == '{' || text[i - 1] == ',') && char.IsAsciiLetter(text[i + 1]))
            {
                names.Add(i + 1);
            }
        }
        if (names.Count == 0)
        {
            return text;
        }
        int at = names[random.Next(names.Count)];
        int close = text.IndexOf('"', at);
        // The range stops before the closing quote, so the name keeps its length and quotes. With
        // no closing quote, close is -1 and the first letter is taken.
        int letter = at + random.Next(Math.Max(1, close - at));
        char replacement = (char)('a' + random.Next(26));
        // Drawing the letter already there would change nothing; upper case makes it differ, 'a'
        // becoming 'A'.
        if (replacement == text[letter])
        {
            replacement = char.ToUpperInvariant(replacement);
        }
        return text[..letter] + replacement.ToString(CultureInfo.InvariantCulture) + text[(letter + 1)..];
    }

    /// <summary>The end of the JSON value starting at <paramref name="start"/> (balanced brackets, strings skipped).</summary>
    private static int ValueEnd(string text, int start)
    {
        int depth = 0;
        bool inString = false;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                if (c == '\\')
                {
                    // Skips the escaped character, so \" does not end the string.
                    i++;
                }
                else if (c == '"')
                {
                    inString = false;
                    if (depth == 0)
                    {
                        return i + 1;
                    }
                }
                continue;
            }
            switch (c)
            {
                case '"':
                    inString = true;
                    break;
                case '{' or '[':
                    depth++;
                    break;
                case '}' or ']':
                    // This bracket closes the container around a bare number or literal, so it is
                    // not part of the value: in {"a":1} the value ends at 6, before the brace.
                    if (depth == 0)
                    {
                        return i;
                    }
                    depth--;
                    if (depth == 0)
                    {
                        return i + 1;
                    }
                    break;
                case ',' when depth == 0:
                    return i;
            }
        }
        return text.Length;
    }

    private static int Count(byte[] bytes, byte b)
    {
        int n = 0;
        foreach (var x in bytes)
        {
            n += x == b ? 1 : 0;
        }
        return n;
    }

    /// <summary>
    /// Counts from 1 and returns -1 when there are fewer matches; nth goes down only on a match,
    /// because &amp;&amp; skips the decrement otherwise.
    /// </summary>
    private static int IndexOfNth(byte[] bytes, byte b, int nth)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == b && --nth == 0)
            {
                return i;
            }
        }
        return -1;
    }
}
