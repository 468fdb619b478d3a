/*
 * Checks the exact text that JsonRecords.ToJson produces, and that reading it back restores the
 * values. The expected strings fix member order, number formats, the treatment of null, and the
 * moments at which IRecordHooks methods run. The record types and their defaults come from
 * JsonTestRecords, so reordering or adding fields there breaks the literals here.
 */
using static Engine.Tests.JsonTestRecords;

namespace Engine.Tests;

public sealed class JsonRecordsWriteTests
{
    [Fact]
    public void Writes_serialized_fields_base_first_in_declaration_order_compact()
    {
        var record = new Derived { text = null, numbers = null, names = null, asset = new Asset(), map = new() { ["k"] = 1 } };
        // Quotes and line breaks must be escaped, while the accented letter and angle brackets
        // stay as they are.
        record.SetSecret("é\"<b>\n");

        // Null text and lists come out empty, the null inner record as a default one with 42, and
        // the enum as its number. The filled map is left out altogether, as are the callback and
        // the static, read-only and non-serialized fields.
        Assert.Equal(
            """{"baseValue":1,"_secret":"é\"<b>\n","text":"","mood":7,"inner":{"value":42,"children":[]},"numbers":[],"names":[],"asset":null,"position":{"x":1,"y":2.5,"z":-3}}""",
            JsonRecords.ToJson(record));
    }

    [Fact]
    public void Lists_arrays_and_engine_objects_inside_them()
    {
        var record = new Derived
        {
            numbers = [3, -1],
            names = ["a", null!],
            inner = new Inner { value = 1, children = [new Inner { value = 2 }, null!] },
        };

        var json = JsonRecords.ToJson(record);

        // Null elements follow the same rule as null members: the second child is written as a
        // default Inner and the null name as an empty string.
        Assert.Contains("""
            "inner":{"value":1,"children":[{"value":2,"children":[]},{"value":42,"children":[]}]},"numbers":[3,-1],"names":["a",""]
            """, json);
    }

    [Fact]
    public void The_same_record_gives_the_same_text_every_time_and_from_any_thread()
    {
        var record = new Derived { numbers = [1, 2, 3], inner = new Inner { children = [new Inner()] } };
        var first = JsonRecords.ToJson(record);

        var texts = new string[64];
        // All 64 writes share one record and run concurrently, each storing into its own slot, so
        // the array needs no lock.
        Parallel.For(0, texts.Length, i => texts[i] = JsonRecords.ToJson(record));

        Assert.All(texts, t => Assert.Equal(first, t));
        // Writing what was just read must give the same text again.
        Assert.Equal(first, JsonRecords.ToJson(JsonRecords.FromJson<Derived>(first)));
    }

    /// <summary>
    /// Extremes and special values. 16777217 is 2^24 + 1, which a float cannot hold, so it is
    /// already 16777216 before writing. JSON has no number for NaN or infinity, hence the quoted
    /// forms.
    /// </summary>
    public static TheoryData<float, string> FloatEdges => new()
    {
        { 0.1f, "0.1" },
        { 1e38f, "1E+38" },
        { float.Epsilon, "1E-45" },
        { float.MaxValue, "3.4028235E+38" },
        { -0f, "-0" },
        { 16777217f, "16777216" },
        { float.NaN, "\"NaN\"" },
        { float.PositiveInfinity, "\"Infinity\"" },
        { float.NegativeInfinity, "\"-Infinity\"" },
    };

    [Theory]
    [MemberData(nameof(FloatEdges))]
    public void Floats_are_written_shortest_and_read_back_bit_for_bit(float value, string expected)
    {
        var json = JsonRecords.ToJson(new Numbers { f = value, d = value });

        // Cuts the text right after the "d" key, because the same value as a double may need more
        // digits: 0.1f becomes 0.10000000149011612.
        Assert.Equal($$"""{"l":0,"ul":0,"f":{{expected}},"d":""", json[..(json.IndexOf("\"d\":", StringComparison.Ordinal) + 4)]);
        var back = JsonRecords.FromJson<Numbers>(json)!;
        // Comparing bits tells -0 from 0, which ordinary equality treats as the same.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.f));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back.d));
    }

    [Theory]
    [InlineData(long.MinValue, 0UL, 0.1, """{"l":-9223372036854775808,"ul":0,"f":0,"d":0.1}""")]
    [InlineData(long.MaxValue, ulong.MaxValue, double.Epsilon, """{"l":9223372036854775807,"ul":18446744073709551615,"f":0,"d":5E-324}""")]
    [InlineData(0L, 0UL, 1e300, """{"l":0,"ul":0,"f":0,"d":1E+300}""")]
    public void Sixty_four_bit_integers_and_doubles_round_trip(long l, ulong ul, double d, string expected)
    {
        var json = JsonRecords.ToJson(new Numbers { l = l, ul = ul, d = d });

        Assert.Equal(expected, json);
        var back = JsonRecords.FromJson<Numbers>(json)!;
        Assert.Equal((l, ul, d), (back.l, back.ul, back.d));
    }

    [Fact]
    public void Hooks_run_before_a_write_on_the_record_and_on_nested_ones()
    {
        var child = new Hooked { name = "child", counter = new Counter { value = 12345678901234 } };
        var root = new Hooked { name = "root", children = [child] };

        var json = JsonRecords.ToJson(root);

        // The "w1" stamp shows that the hook ran before the fields were read for writing. The
        // counter's text comes from its own hook in the same way; the root's counter was never
        // set, so it gives "0".
        Assert.Equal(
            """{"name":"root","stamp":"w1","counter":{"stringValue":"0"},"children":[{"name":"child","stamp":"w1","counter":{"stringValue":"12345678901234"},"children":[]}]}""",
            json);
        Assert.Equal((1, 1), (root.beforeWrites, child.beforeWrites));
    }

    [Fact]
    public void Hooks_run_after_a_read_once_per_record_nested_ones_first()
    {
        const string json = """{"name":"root","children":[{"name":"child","counter":{"stringValue":"-42"}}]}""";

        var root = JsonRecords.FromJson<Hooked>(json)!;
        var child = Assert.Single(root.children);
        Assert.Equal((1, 1), (root.afterReads, child.afterReads));
        // Set by the root's hook, and true only if the child's hook had already run by then.
        Assert.True(root.childrenReadFirst);
        Assert.Equal(-42, child.counter.value);

        var target = new Hooked();
        JsonRecords.FromJsonOverwrite(json, target);
        Assert.Equal(1, target.afterReads);
    }

    [Fact]
    public void A_null_record_of_a_type_that_contains_itself_stays_null_and_a_cycle_is_refused()
    {
        // A null Inner is written as a default record, but doing so here would never end, as each
        // new Chain has a null next of its own.
        var chain = new Chain { id = 1, next = new Chain { id = 2 } };
        Assert.Equal("""{"id":1,"next":{"id":2,"next":null}}""", JsonRecords.ToJson(chain));
        Assert.Null(JsonRecords.FromJson<Chain>("""{"id":1,"next":{"id":2,"next":null}}""")!.next!.next);

        // Closes the loop 1 → 2 → 1; the depth limit turns endless recursion into an error.
        chain.next.next = chain;
        var error = Assert.Throws<ArgumentException>(() => JsonRecords.ToJson(chain));
        Assert.Contains("deeper than 64 levels", error.Message);
    }

    [Fact]
    public void Null_writes_empty_text_and_only_records_can_be_written()
    {
        Assert.Equal("", JsonRecords.ToJson(null));
        // A tuple counts as a record because its items are public fields; a bare number or a list
        // at the top does not.
        Assert.Equal("""{"Item1":1,"Item2":"b"}""", JsonRecords.ToJson((1, "b")));
        Assert.Throws<ArgumentException>(() => JsonRecords.ToJson(5));
        Assert.Throws<ArgumentException>(() => JsonRecords.ToJson(new List<int>()));
    }
}
