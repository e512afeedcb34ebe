/*
 * Checks the notes that JsonRecordSerializer leaves in JsonReadOptions.Notes when a text and the
 * record it fills do not match exactly. Tuning supplies fields with ranges, an enum with a gap, a
 * vector and a list, and the Read helper returns the filled record together with its notes. The
 * cases separate three outcomes: an exact read without notes, a read that succeeds but notes a
 * change with its path, and a text refused with an exception. Wired covers scene references, which
 * are dropped with a note unless the options hold a resolver that finds them by name.
 */
using System.Numerics;
using System.Text.Json;

namespace ArmyRunner.Engine.Tests.Storage;

/// <summary>What a read reports when the text says something the record cannot hold exactly.</summary>
public class JsonReadNotesTests
{
    /// <summary>
    /// The gap at 1 gives a number that fits the underlying type but names no member.
    /// </summary>
    public enum Colour
    {
        Red = 0,
        Blue = 2,
    }

    public class Tuning
    {
        [ValidRange(0, 50)]
        public float speed = 6f;

        [ValidRange(1, 100)]
        public int count = 3;

        public long total;
        public Colour colour = Colour.Blue;

        /// <summary>
        /// The range holds for each component separately, so a note points at one of them, as in
        /// "at.Y".
        /// </summary>
        [ValidRange(-10, 10)]
        public Vector2 at;

        public List<int> numbers = new();
        public string label = "x";
    }

    /// <summary>
    /// Makes new options for each read, so the notes returned belong to this text alone.
    /// </summary>
    private static (Tuning Read, List<JsonReadNote> Notes) Read(string json)
    {
        var options = new JsonReadOptions();
        var read = JsonRecordSerializer.Deserialize<Tuning>(json, options);
        return (read, options.Notes);
    }

    [Fact]
    public void TextTheRecordHoldsExactlyGivesNoNote()
    {
        // Several values lie right on a limit: 100 and -10 are the ends of their ranges, and the
        // total is long.MinValue. Range ends are therefore inclusive.
        var (read, notes) = Read("{\"speed\":7.5,\"count\":100,\"total\":-9223372036854775808,\"colour\":0,\"at\":[1,-10],\"numbers\":[1,2],\"label\":\"\"}");
        Assert.Empty(notes);
        Assert.Equal(new Vector2(1, -10), read.at);
        Assert.Equal(long.MinValue, read.total);
    }

    /// <summary>
    /// Each text causes exactly one note. A renamed member is matched despite its case, while
    /// "sped" matches nothing and is dropped. 3.0 is noted although it is whole, because the int
    /// cannot keep its written form.
    /// </summary>
    [Theory]
    [InlineData("{\"sped\":7}", JsonReadNoteKind.Dropped, "sped")]
    [InlineData("{\"Speed\":7}", JsonReadNoteKind.Renamed, "Speed")]
    [InlineData("{\"count\":null}", JsonReadNoteKind.Coerced, "count")]
    [InlineData("{\"count\":3.0}", JsonReadNoteKind.Coerced, "count")]
    [InlineData("{\"numbers\":[1,null]}", JsonReadNoteKind.Coerced, "numbers[1]")]
    [InlineData("{\"speed\":1e30}", JsonReadNoteKind.OutOfRange, "speed")]
    [InlineData("{\"speed\":-1}", JsonReadNoteKind.OutOfRange, "speed")]
    [InlineData("{\"speed\":\"NaN\"}", JsonReadNoteKind.OutOfRange, "speed")]
    [InlineData("{\"count\":0}", JsonReadNoteKind.OutOfRange, "count")]
    [InlineData("{\"colour\":1}", JsonReadNoteKind.OutOfRange, "colour")]
    [InlineData("{\"at\":[0,11]}", JsonReadNoteKind.OutOfRange, "at.Y")]
    public void EachChangeOfTheTextIsNotedWithItsPath(string json, JsonReadNoteKind kind, string path)
    {
        var (_, notes) = Read(json);
        var note = Assert.Single(notes);
        Assert.Equal(kind, note.Kind);
        Assert.Equal(path, note.Path);
    }

    [Fact]
    public void AnOutOfRangeNoteNamesTheValueAndTheRange()
    {
        var (read, notes) = Read("{\"speed\":1e30}");
        // The number is longer than the 1e30 in the text because the float nearest to 1e30 is
        // printed with double precision.
        Assert.Equal("speed: 1.0000000150474662E+30 is outside [0, 50]", Assert.Single(notes).ToString());
        // The value is reported but not clamped: the record holds 1e30, not 50.
        Assert.Equal(1e30f, read.speed);
    }

    /// <summary>
    /// These are refused rather than noted. 1e39 overflows float, whereas 1e30 merely leaves the
    /// range; 1e19 overflows long, whose maximum is about 9.22e18; and three numbers do not fit a
    /// two-part vector.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":1,\"count\":2}")]
    [InlineData("{\"count\":1,\"Count\":2,\"count\":3}")]
    [InlineData("{\"total\":9223372036854775808}")]
    [InlineData("{\"total\":-9223372036854775809}")]
    [InlineData("{\"total\":1e19}")]
    [InlineData("{\"count\":1e300}")]
    [InlineData("{\"speed\":1e39}")]
    [InlineData("{\"label\":\"\\ud800\"}")]
    [InlineData("{\"\\udc00\":1}")]
    [InlineData("{\"at\":[1,2,3]}")]
    public void DuplicatesHugeNumbersAndBrokenTextAreErrors(string json)
    {
        var error = Record.Exception(() => Read(json));
        Assert.True(error is FormatException or JsonException, error?.GetType().FullName ?? "no exception");
    }

    [Fact]
    public void WithoutOptionsTheReadIsTheSame()
    {
        var read = JsonRecordSerializer.Deserialize<Tuning>("{\"sped\":7,\"count\":null,\"speed\":2}");
        Assert.Equal(2f, read.speed);
        Assert.Equal(3, read.count);
    }

    public class Wired
    {
        public SceneObject? target;
        public List<SceneObject> targets = new();
        public int n;
    }

    [Fact]
    public void ReferencesAreWiringUnlessAResolverReadsThemByName()
    {
        // The host is created before the scene objects and kept reachable by KeepAlive until the
        // end of the test, so it cannot be collected while they are in use.
        var host = new HeadlessHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var wired = new Wired { target = a, targets = [a, b], n = 1 };
        // Both reference fields are set, yet neither appears in the text.
        Assert.Equal("{\"n\":1}", JsonRecordSerializer.Serialize(wired));

        var plain = new JsonReadOptions();
        var dropped = JsonRecordSerializer.Deserialize<Wired>("{\"target\":\"A\",\"n\":2}", plain);
        Assert.True(dropped.target == null);
        Assert.Equal(JsonReadNoteKind.Dropped, Assert.Single(plain.Notes).Kind);

        var named = new Dictionary<string, SceneObject> { ["A"] = a, ["B"] = b };
        var resolving = new JsonReadOptions { ResolveReference = (_, name) => named.GetValueOrDefault(name) };
        var read = JsonRecordSerializer.Deserialize<Wired>("{\"target\":\"B\",\"targets\":[\"A\",\"Nowhere\",\"B\"]}", resolving);
        Assert.Same(b, read.target);
        // The unresolved name leaves no null behind: the list closes up to two entries, while the
        // note's index, 1, counts positions in the text.
        Assert.Equal([a, b], read.targets);
        var note = Assert.Single(resolving.Notes);
        Assert.Equal(JsonReadNoteKind.Unresolved, note.Kind);
        Assert.Equal("targets[1]: no SceneObject template named 'Nowhere'", note.ToString());
        GC.KeepAlive(host);
    }
}
