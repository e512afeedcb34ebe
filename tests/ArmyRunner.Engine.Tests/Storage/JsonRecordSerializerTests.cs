/*
 * Pins down which fields JsonRecordSerializer writes, in what order and form, and how it reads
 * text back into a record. Shape and its base class gather the field kinds to be written and those
 * to be skipped, and the tests compare exact text or round trips. Reading starts from the values
 * the constructor set and replaces what the text mentions, which is why many assertions look for
 * defaults. Further small records cover special floating-point values, the hooks around writing
 * and reading, filling an existing object, and shapes that cannot be written or read.
 */
using System.Numerics;
using System.Text.Json;

namespace ArmyRunner.Engine.Tests.Storage;

public class JsonRecordSerializerTests
{
    /// <summary>
    /// The numbers differ from the declaration positions, so writing a position instead of the
    /// value would show.
    /// </summary>
    public enum Kind
    {
        First = 0,
        Eleventh = 11,
        Negative = -3,
    }

    public class Inner
    {
        public int n = 7;
        public string s = "in";
    }

    /// <summary>
    /// The private field b is stored because it carries Authored; notAuthored, equally private but
    /// unmarked, is not.
    /// </summary>
    public class BaseRecord
    {
        public int a = 1;

        [Authored]
        private string b = "b";

        private int notAuthored = 5;

        /// <summary>
        /// Gives the tests a view of both private fields. After b is read as "authored", the result
        /// "authored5" also shows that the unmarked field kept its 5.
        /// </summary>
        public string B => b + notAuthored;
    }

    /// <summary>
    /// Mixes stored fields with static, constant, read-only, marked and reference-like ones that
    /// must stay out of the text. Adding a field here changes the exact text expected by the write
    /// test.
    /// </summary>
    public class Shape : BaseRecord
    {
#pragma warning disable CA2211 // a mutable static field is the case under test: the serialiser must skip it
        public static int staticField = 9;
#pragma warning restore CA2211
        public const int Constant = 3;
        public readonly int readOnly = 4;
        public bool flag = true;
        public long big = long.MinValue;
        public ulong huge = ulong.MaxValue;
        public Kind kind = Kind.Eleventh;
        public Kind negative = Kind.Negative;
        public string? absent;
        public List<int>? absentList;
        public Inner? absentInner;
        public Inner inner = new();
        public List<Inner> inners = new() { new Inner { n = 1 }, new Inner { n = 2, s = "x" } };
        public int[] numbers = [3, -4];
        public Vector3 position = new(1f, 2.5f, -3f);

        [NonSerialized]
        public int skipped = 1;

        [RuntimeState]
        public int runtime = 1;

        public SceneEvent onSomething = new();
        public Action? callback;
        public SceneObject? reference;
        public Dictionary<string, int> frameworkDictionary = new() { ["k"] = 1 };
    }

    [Fact]
    public void WritesPublicAndAuthoredFieldsBaseFirstInDeclarationOrder()
    {
        // Nulls are not written as null: the string becomes "", the list [], and the nested class
        // an object with its constructor values. Enums appear as their numbers.
        Assert.Equal(
            "{\"a\":1,\"b\":\"b\",\"flag\":true,\"big\":-9223372036854775808,\"huge\":18446744073709551615,"
            + "\"kind\":11,\"negative\":-3,\"absent\":\"\",\"absentList\":[],\"absentInner\":{\"n\":7,\"s\":\"in\"},"
            + "\"inner\":{\"n\":7,\"s\":\"in\"},\"inners\":[{\"n\":1,\"s\":\"in\"},{\"n\":2,\"s\":\"x\"}],"
            + "\"numbers\":[3,-4],\"position\":{\"X\":1,\"Y\":2.5,\"Z\":-3}}",
            JsonRecordSerializer.Serialize(new Shape()));
    }

    [Fact]
    public void RoundTripsEveryKindOfValue()
    {
        var original = new Shape
        {
            a = -12,
            flag = false,
            big = long.MaxValue,
            kind = Kind.First,
            absent = "quote \" slash \\ line\n tab\t bell\u0007 é 漢",
            absentList = [1, 2],
            inners = [],
            numbers = [],
            position = new Vector3(0.1f, float.MaxValue, -1e-10f),
        };
        original.inner.n = int.MinValue;
        string json = JsonRecordSerializer.Serialize(original);
        var copy = JsonRecordSerializer.Deserialize<Shape>(json);
        // Comparing the two texts covers all written fields at once. An object comparison would
        // not do, because absentInner is null in the original but comes back as an instance.
        Assert.Equal(json, JsonRecordSerializer.Serialize(copy));
        Assert.Equal(original.absent, copy.absent);
        Assert.Equal(original.position, copy.position);
        Assert.Equal(int.MinValue, copy.inner.n);
        // Control characters must be escaped in JSON, while é and 漢 may stand as they are and are
        // expected to.
        Assert.Contains("\\u0007", json, StringComparison.Ordinal);
        Assert.Contains("é 漢", json, StringComparison.Ordinal);
    }

    public class Reals
    {
        public float f;
        public double d;
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities, so they are written as quoted names and must
    /// be read back from them. The minus sign of negative zero is checked through the text.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1, "{\"f\":0.1,\"d\":0.1}")]
    [InlineData(float.NaN, double.PositiveInfinity, "{\"f\":\"NaN\",\"d\":\"Infinity\"}")]
    [InlineData(float.NegativeInfinity, -0.0, "{\"f\":\"-Infinity\",\"d\":-0}")]
    [InlineData(1e20f, 1e-300, "{\"f\":1E+20,\"d\":1E-300}")]
    public void RealsAreWrittenInShortestRoundTripForm(float f, double d, string expected)
    {
        string json = JsonRecordSerializer.Serialize(new Reals { f = f, d = d });
        Assert.Equal(expected, json);
        var back = JsonRecordSerializer.Deserialize<Reals>(json);
        Assert.Equal(f, back.f);
        Assert.Equal(d, back.d);
    }

    [Fact]
    public void MissingNullAndUnknownMembersKeepTheConstructorValues()
    {
        // The nested object is merged, not replaced: the text gives only s, so n stays 7. A null
        // for flag leaves true in place, and unknown members are skipped together with everything
        // nested in them.
        var read = JsonRecordSerializer.Deserialize<Shape>(
            "{\"unknown\":{\"deep\":[1,{\"x\":null}]},\"a\":5,\"flag\":null,\"inner\":{\"s\":\"changed\",\"extra\":1},\"later\":[]}");
        Assert.Equal(5, read.a);
        Assert.True(read.flag);
        Assert.Equal(7, read.inner.n);
        Assert.Equal("changed", read.inner.s);
        Assert.Equal(Kind.Eleventh, read.kind);
        // B is "b5" here, so its first character is the untouched b.
        Assert.Equal("b", read.B[..1]);
        Assert.Equal(2, read.inners.Count);
    }

    [Fact]
    public void ReadsAuthoredPrivateFieldsAndHandWrittenForms()
    {
        // Hand-written text may name an enum member, write a whole number as 3.0 and use
        // lower-case vector parts. A null list element becomes a new Inner, hence n is 7, and the
        // list replaces the two default elements.
        var read = JsonRecordSerializer.Deserialize<Shape>(
            "{\"b\":\"authored\",\"kind\":\"Negative\",\"big\":3.0,\"position\":{\"x\":4,\"y\":5,\"z\":6},\"inners\":[null]}");
        Assert.Equal("authored5", read.B);
        Assert.Equal(Kind.Negative, read.kind);
        Assert.Equal(3, read.big);
        Assert.Equal(new Vector3(4, 5, 6), read.position);
        Assert.Equal(7, Assert.Single(read.inners).n);
    }

    /// <summary>
    /// The first rows are valid JSON of the wrong type or size, such as 3000000000 above
    /// int.MaxValue, 2147483647. The last three are not complete JSON or have something left over.
    /// Either exception type is accepted.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"1\"}")]
    [InlineData("{\"a\":1.5}")]
    [InlineData("{\"a\":3000000000}")]
    [InlineData("{\"flag\":1}")]
    [InlineData("{\"absent\":2}")]
    [InlineData("{\"numbers\":{}}")]
    [InlineData("{\"numbers\":[true]}")]
    [InlineData("{\"inner\":[]}")]
    [InlineData("{\"kind\":\"Nope\"}")]
    [InlineData("[]")]
    [InlineData("")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\":1}}")]
    public void TextThatDoesNotDescribeTheRecordThrows(string json)
    {
        var error = Record.Exception(() => JsonRecordSerializer.Deserialize<Shape>(json));
        Assert.True(error is FormatException or JsonException, error?.GetType().FullName ?? "no exception");
    }

    /// <summary>
    /// Counts its hook calls in fields marked NonSerialized, so that the counters do not show up in
    /// the expected text.
    /// </summary>
    public class Hooked : ISerializationHooks
    {
        public List<string> log = new();

        [NonSerialized]
        public int before;

        [NonSerialized]
        public int after;

        [NonSerialized]
        public int logCountSeenAfterRead = -1;

        public void OnBeforeSerialize()
        {
            before++;
            // Changes a stored field, so the entry appears in the text only if the hook runs
            // before the fields are written.
            log.Add("before");
        }

        public void OnAfterDeserialize()
        {
            after++;
            // Records how many entries the log holds at this moment; 2 proves that the fields were
            // filled before the hook ran.
            logCountSeenAfterRead = log.Count;
        }
    }

    /// <summary>
    /// Puts the hooked record one level down, which shows that hooks also run for nested records
    /// and not just for the root.
    /// </summary>
    public class HookedHolder
    {
        public Hooked child = new();
    }

    [Fact]
    public void HooksRunBeforeWritingAndAfterReading()
    {
        var holder = new HookedHolder();
        Assert.Equal("{\"child\":{\"log\":[\"before\"]}}", JsonRecordSerializer.Serialize(holder));
        Assert.Equal(1, holder.child.before);

        var read = JsonRecordSerializer.Deserialize<HookedHolder>("{\"child\":{\"log\":[\"a\",\"b\"]}}");
        Assert.Equal(1, read.child.after);
        Assert.Equal(2, read.child.logCountSeenAfterRead);
    }

    [Fact]
    public void PopulateKeepsWhatTheTextDoesNotMention()
    {
        var record = new Inner { n = 40, s = "kept" };
        // Fills the given object in place, so values set after construction survive as well: s
        // stays "kept", not the default "in".
        JsonRecordSerializer.Populate("{\"n\":41}", record);
        Assert.Equal(41, record.n);
        Assert.Equal("kept", record.s);
    }

    /// <summary>
    /// Contains its own type. As a null nested class is written as a default instance, writing this
    /// one would never end, so it has to be refused.
    /// </summary>
    public class Node
    {
        public Node? next;
    }

    /// <summary>
    /// Can be written, since an instance already exists, but not read by Deserialize, which must
    /// create the instance without arguments.
    /// </summary>
    public class NoDefaultConstructor
    {
        public int x;

        public NoDefaultConstructor(int x)
        {
            this.x = x;
        }
    }

    [Fact]
    public void UnwritableShapesFailClearly()
    {
        Assert.Throws<InvalidOperationException>(() => JsonRecordSerializer.Serialize(new Node()));
        Assert.Equal("{\"x\":2}", JsonRecordSerializer.Serialize(new NoDefaultConstructor(2)));
        Assert.Throws<InvalidOperationException>(() => JsonRecordSerializer.Deserialize<NoDefaultConstructor>("{}"));
        // A list or a string is not a record, so it is refused as an argument at the root.
        Assert.Throws<ArgumentException>(() => JsonRecordSerializer.Serialize(new List<int>()));
        Assert.Throws<ArgumentException>(() => JsonRecordSerializer.Serialize("text"));
    }
}
