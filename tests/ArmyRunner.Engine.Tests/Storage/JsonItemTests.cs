/*
 * Checks the engine's JSON tree, JsonItem, by running the same text through it and through
 * System.Text.Json's JsonDocument and comparing the outcomes. FrameworkTakes and ParseError turn
 * each reader's success or failure into a value, so acceptance can be compared for valid, broken
 * and deeply nested texts. For accepted texts, the two Describe overloads flatten each tree into
 * one string of the same layout, and equal strings mean equal kinds, names, raw text and numeric
 * conversions. The last test joins both checks over randomly damaged texts. The two overloads must
 * stay in step, since a change to the layout of one alone makes equal trees look different.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace ArmyRunner.Engine.Tests.Storage;

/// <summary>
/// The engine's JSON tree takes exactly the texts the framework's reader takes, and reads the
/// same values from them: the framework's reader is the reference each case is checked against.
/// </summary>
public class JsonItemTests
{
    /// <summary>
    /// Turns the framework's parse into a yes or no. ArgumentException counts as a refusal because
    /// JsonDocument throws it, not JsonException, when a string holds an unpaired surrogate and
    /// cannot be turned into UTF-8. Other exceptions pass through and fail the test. The depth
    /// limit is handed over explicitly so that both readers work under the same one.
    /// </summary>
    private static bool FrameworkTakes(string text, int maxDepth = JsonItem.DefaultMaxDepth)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = maxDepth });
            return true;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Returns the exception instead of letting it escape, whatever its type, so that the caller
    /// can compare acceptance first and then assert the type. Null means the text was taken.
    /// </summary>
    private static Exception? ParseError(string text, int maxDepth = JsonItem.DefaultMaxDepth)
    {
        try
        {
            JsonItem.Parse(text, maxDepth);
            return null;
        }
        catch (Exception ex)
        {
            return ex;
        }
    }

    [Theory]
    [InlineData("{}")]
    [InlineData(" [ ] ")]
    [InlineData("{\"a\": [1, -0, 0.5, 1e3, 1E-3, -2.5e+7, 12345678901234567890123], \"b\": {\"c\": null}}")]
    [InlineData("\"\\u00e9\\n\\t\\\"\\\\\\/\\b\\f\\r\"")]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("true")]
    [InlineData("\t\r\n 7 \n")]
    [InlineData("\"\\ud83d\\ude00\"")]
    [InlineData("\"\\ud800\"")]
    [InlineData("\"\\udc00\\ud800\"")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("[1,]")]
    [InlineData("{\"a\":1,}")]
    [InlineData("[1 2]")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{a:1}")]
    [InlineData("{'a':1}")]
    [InlineData("01")]
    [InlineData("-")]
    [InlineData("+1")]
    [InlineData(".5")]
    [InlineData("1.")]
    [InlineData("1e")]
    [InlineData("1e+")]
    [InlineData("-01")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("tru")]
    [InlineData("nulls")]
    [InlineData("[true false]")]
    [InlineData("\"abc")]
    [InlineData("\"a\tb\"")]
    [InlineData("\"\\x\"")]
    [InlineData("\"\\u12\"")]
    [InlineData("\"\\u12G4\"")]
    [InlineData("{} {}")]
    [InlineData("[1] x")]
    [InlineData("// note\n{}")]
    [InlineData("{\"a\":1 /* no */}")]
    [InlineData("\u00a0{}")]
    [InlineData("\ufeff{}")]
    [InlineData("[\"\ud800\"]")]
    [InlineData("{\"\udc00\":1}")]
    public void TakesWhatTheFrameworkTakes(string text)
    {
        var error = ParseError(text);
        // Compares two booleans rather than two exceptions, because the readers need not word
        // their errors alike; the message shows which of them took the text.
        Assert.True(FrameworkTakes(text) == (error is null), $"framework takes it: {FrameworkTakes(text)}; this reader: {error?.Message ?? "takes it"}");
        if (error is not null)
        {
            // A text with an unpaired surrogate cannot be transcoded; anything else is not JSON.
            Assert.IsType(text.Any(char.IsSurrogate) && !text.Contains("\\u", StringComparison.Ordinal) ? typeof(ArgumentException) : typeof(JsonException), error);
        }
    }

    /// <summary>
    /// 64 brackets sit exactly on the default limit and 65 go one past it.
    /// </summary>
    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void NestsAsDeepAsAllowedAndNoDeeper(int levels, bool taken)
    {
        string text = new string('[', levels) + new string(']', levels);
        Assert.Equal(taken, FrameworkTakes(text));
        Assert.Equal(taken, ParseError(text) is null);
        // With the limit raised to the text's own depth, even the 65 levels refused above must
        // parse, which shows that the limit is a parameter and not a fixed bound.
        Assert.Null(ParseError(text, levels));
    }

    // What a reader asks of a value, written out the same way for both readers.
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "{" + string.Join(",", e.EnumerateObject().Select(p => Name(() => p.Name) + ":" + Describe(p.Value))) + "}",
        JsonValueKind.Array => "[" + string.Join(",", e.EnumerateArray().Select(Describe)) + "]",
        JsonValueKind.String => "s:" + Name(() => e.GetString()!) + " raw:" + e.GetRawText(),
        JsonValueKind.Number => Number(e.GetRawText(), e.TryGetInt64(out long l) ? l.ToString(CultureInfo.InvariantCulture) : "-",
            e.TryGetUInt64(out ulong u) ? u.ToString(CultureInfo.InvariantCulture) : "-",
            e.TryGetInt32(out int i) ? i.ToString(CultureInfo.InvariantCulture) : "-",
            e.TryGetDouble(out double d) ? d.ToString("R", CultureInfo.InvariantCulture) : "inf",
            e.TryGetSingle(out float f) ? f.ToString("R", CultureInfo.InvariantCulture) : "inf",
            e.TryGetDecimal(out decimal m) ? m.ToString(CultureInfo.InvariantCulture) : "-"),
        _ => e.ValueKind.ToString(),
    };

    /// <summary>
    /// Mirror of the JsonElement overload: the order of the parts and the "-" and "inf" markers
    /// must match it. The last arm prints the enum name, so the two readers' kinds for true, false
    /// and null must also share their names. GetDouble has no failure branch, so for 1e400 it must
    /// yield the value that the framework's TryGetDouble hands out.
    /// </summary>
    private static string Describe(JsonItem e) => e.Kind switch
    {
        JsonItemKind.Object => "{" + string.Join(",", e.Members.Select(p => Name(() => p.Name) + ":" + Describe(p.Value))) + "}",
        JsonItemKind.Array => "[" + string.Join(",", e.Items.Select(Describe)) + "]",
        JsonItemKind.String => "s:" + Name(e.GetString) + " raw:" + e.RawText,
        JsonItemKind.Number => Number(e.RawText, e.TryGetInt64(out long l) ? l.ToString(CultureInfo.InvariantCulture) : "-",
            e.TryGetUInt64(out ulong u) ? u.ToString(CultureInfo.InvariantCulture) : "-",
            e.TryGetInt32(out int i) ? i.ToString(CultureInfo.InvariantCulture) : "-",
            e.GetDouble().ToString("R", CultureInfo.InvariantCulture),
            e.TryGetSingle(out float f) ? f.ToString("R", CultureInfo.InvariantCulture) : "inf",
            e.TryGetDecimal(out decimal m) ? m.ToString(CultureInfo.InvariantCulture) : "-"),
        _ => e.Kind.ToString(),
    };

    /// <summary>
    /// Joins the raw text and then the long, ulong, int, double, float and decimal readings. For
    /// 2147483648, one above int.MaxValue, the int slot alone holds "-".
    /// </summary>
    private static string Number(params string[] parts) => "n:" + string.Join("|", parts);

    /// <summary>
    /// Reads a name or string and replaces the InvalidOperationException of a lone escaped
    /// surrogate with a marker, so both readers can be compared on such text too. The read comes as
    /// a delegate because it has to happen inside the try block.
    /// </summary>
    private static string Name(Func<string> read)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            return "(not valid text)";
        }
    }

    /// <summary>
    /// The numbers sit on type borders: 18446744073709551615 is the largest ulong,
    /// 9223372036854775808 is one above the largest long, and 1e39 is beyond float but within
    /// double. The odd spacing in the nested case matters for strings and numbers only in that raw
    /// text must exclude it.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": [1, -0, 0.5, 1e3, 1E-3, -2.5e+7, 12345678901234567890123, 18446744073709551615, 9223372036854775808, 1e39, 1e400, 2147483648]}")]
    [InlineData("{\"t\": \"\\u00e9\\n\\\"x\\\\\\/\", \"e\": \"\", \"p\": \"\\ud83d\\ude00\", \"lone\": \"a\\ud800b\", \"\\udc00\": true}")]
    [InlineData("{\"nested\": { \"deep\" : [ {\"x\" : [ ] } , null , false ] } }")]
    [InlineData("[0.1, 3.0, 3e2, -1.5E-2, 123456789012345678901234567890.5, 1.7976931348623157e308]")]
    public void ReadsTheValuesTheFrameworkReads(string text)
    {
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(Describe(doc.RootElement), Describe(JsonItem.Parse(text)));
    }

    [Fact]
    public void DamagedDefinitionTextsAreTakenOrRefusedAsTheFrameworkDoes()
    {
        // A fixed seed gives the same sequence of damage on each run with the same generator, so a
        // failure can be repeated.
        var random = new Random(20261224);
        string[] sources =
        [
            "{\"enemy\": {\"hp\": 3, \"moveSpeed\": 5.5, \"size\": [1, 1.2, 1]}, \"tower\": {\"spawns\": \"Enemy\", \"delays\": [0.5, 1e0, 2E1]}}",
            "{\"sections\": [{\"name\": \"Meadow\", \"groups\": [{\"pattern\": \"grid\", \"at\": [0, 12.5]}]}, {\"name\": \"Caf\\u00e9\", \"groups\": []}]}",
        ];
        // Characters that mean something in JSON, such as brackets, quotes, digits, signs, and
        // letters of the literals and escapes, make near misses likelier than arbitrary characters
        // would. The é adds a character outside ASCII.
        const string Pieces = "{}[]\",:\\ -+.0123456789eEtrufalsn\t\nxu\u00e9";
        int taken = 0;
        for (int i = 0; i < 3000; i++)
        {
            var text = new StringBuilder(sources[i % sources.Length]);
            // Makes one to three edits, as the upper bound of Next is exclusive. The length check
            // stops the loop on an emptied text, where no index would be valid.
            for (int edits = random.Next(1, 4); edits > 0 && text.Length > 0; edits--)
            {
                int at = random.Next(text.Length);
                switch (random.Next(3))
                {
                    case 0:
                        text.Remove(at, 1);
                        break;
                    case 1:
                        text.Insert(at, Pieces[random.Next(Pieces.Length)]);
                        break;
                    default:
                        text[at] = Pieces[random.Next(Pieces.Length)];
                        break;
                }
            }
            string damaged = text.ToString();
            bool frameworkTakes = FrameworkTakes(damaged);
            // The damaged text itself is the failure message, so it can be copied into a fixed
            // case.
            Assert.True(frameworkTakes == (ParseError(damaged) is null), damaged);
            if (frameworkTakes)
            {
                taken++;
                using var doc = JsonDocument.Parse(damaged);
                Assert.Equal(Describe(doc.RootElement), Describe(JsonItem.Parse(damaged)));
            }
        }
        // The damage leaves some texts readable, so both halves of the comparison are exercised.
        Assert.InRange(taken, 100, 2900);
    }
}
