/*
 * Checks how JsonRecords turns text into records, either as a new object through FromJson or onto
 * an existing one through FromJsonOverwrite. The cases cover members that are missing, unknown,
 * null or of the wrong kind, and the exact errors for bad text. The record types come from
 * JsonTestRecords, whose initialisers supply many of the expected values, so changing a default
 * there changes results here.
 */
using static Engine.Tests.JsonTestRecords;

namespace Engine.Tests;

public sealed class JsonRecordsReadTests
{
    [Fact]
    public void A_new_record_is_built_by_its_private_constructor_so_missing_members_keep_their_initialisers()
    {
        // The empty "inner" object still creates an Inner, whose initialiser gives 42.
        var config = JsonRecords.FromJson<Config>("""{"count":7,"inner":{}}""")!;

        Assert.Equal((7, true, 0.5f, "default", 42), (config.count, config.enabled, config.ratio, config.label, config.inner.value));
        Assert.Equal(["a"], config.tags);
    }

    [Fact]
    public void A_record_without_a_parameterless_constructor_is_made_uninitialised()
    {
        var keyed = JsonRecords.FromJson<Keyed>("""{"count":2}""")!;
        var empty = JsonRecords.FromJson<Keyed>("{}")!;

        Assert.Equal(((string?)null, 2), ((string?)keyed.key, keyed.count));
        // The field initialiser of 5 does not run either, so a missing count reads as 0.
        Assert.Equal(0, empty.count);
    }

    [Fact]
    public void Private_serialized_fields_are_read_and_unknown_members_and_type_hints_are_ignored()
    {
        var record = JsonRecords.FromJson<Derived>(
            """{"$type":"Other, Elsewhere","_secret":"x","_hidden":1,"extra":{"a":[1,{"b":null}]},"skipped":1,"Property":2,"inner":{"__type":"X","value":5,"more":[]},"baseValue":9}""")!;

        // Only "_secret", "value" and "baseValue" match serialized fields. The entries for the
        // unmarked private field, the non-serialized field and the property are passed over,
        // leaving 5, 9 and 8.
        Assert.Equal(("x", 5, 9, 5, 9, 8), (record.Secret, record.Hidden, record.baseValue, record.inner!.value, record.skipped, record.Property));
    }

    [Fact]
    public void Overwrite_writes_only_the_members_present_merging_nested_records_and_replacing_lists()
    {
        var icon = new Asset();
        var config = Config.Make();
        config.icon = icon;
        // Gives the nested list one element, so its survival proves that "inner" was merged and
        // not rebuilt.
        config.inner.children = [new Inner()];

        JsonRecords.FromJsonOverwrite("""{"ratio":2,"inner":{"value":1},"tags":["x","y"],"icon":null}""", config);

        // Count is absent from the text and keeps 3; the inner value becomes 1 while its children
        // stay. The "icon" entry is ignored because engine object members are not read from JSON.
        Assert.Equal((3, 2f, 1, 1), (config.count, config.ratio, config.inner.value, config.inner.children.Count));
        Assert.Equal(["x", "y"], config.tags);
        Assert.Same(icon, config.icon);
    }

    [Fact]
    public void Overwrite_of_a_boxed_struct_changes_the_box_and_empty_text_changes_nothing()
    {
        // Declared as object so that the call and the checks share one box; passing a Motion
        // variable would box a copy and lose the change.
        object box = new Motion { a = new Vector2(1f, 1f) };
        JsonRecords.FromJsonOverwrite("""{"b":{"y":4}}""", box);
        Assert.Equal(new Vector2(1f, 1f), ((Motion)box).a);
        Assert.Equal(new Vector3(0f, 4f, 0f), ((Motion)box).b);

        var config = Config.Make();
        JsonRecords.FromJsonOverwrite("", config);
        JsonRecords.FromJsonOverwrite(" null ", config);
        // Comparing the written text covers every serialized field at once. Both empty text and a
        // bare null must leave the record as it was.
        Assert.Equal(JsonRecords.ToJson(Config.Make()), JsonRecords.ToJson(config));
    }

    [Fact]
    public void An_engine_object_at_the_top_is_a_record_whose_engine_object_members_are_kept()
    {
        var asset = new Asset { Name = "a", other = new Asset() };
        var other = asset.other;
        // The member is set, yet written as null: a reference to an engine object has no JSON form
        // here, which is also why reading null must not clear it.
        Assert.Equal("""{"level":1,"other":null}""", JsonRecords.ToJson(asset));

        JsonRecords.FromJsonOverwrite("""{"level":5,"other":null}""", asset);

        Assert.Equal((5, "a"), (asset.level, asset.Name));
        Assert.True(asset.other == other);
    }

    [Fact]
    public void Math_structs_round_trip()
    {
        // The second value is small enough to be written with an exponent, as 3E-08.
        var motion = new Motion { a = new Vector2(-0.25f, 3e-8f), b = new Vector3(1f, 2f, 3f), c = Quaternion.Euler(10f, 20f, 30f) };

        var json = JsonRecords.ToJson(motion);
        var back = JsonRecords.FromJson<Motion>(json);

        Assert.StartsWith("""{"a":{"x":-0.25,"y":3E-08},"b":{"x":1,"y":2,"z":3},"c":{"x":""", json);
        Assert.Equal((motion.a, motion.b), (back.a, back.b));
        Assert.True(motion.c.Equals(back.c));
    }

    [Fact]
    public void Json_null_reads_as_what_a_null_member_is_written_as()
    {
        var config = Config.Make();
        // Moves the value off its default, so that the 42 below shows a fresh Inner replacing the
        // old one.
        config.inner.value = 1;

        // For non-engine members null is not skipped: the string becomes empty, the nested record
        // a new default one, and the list empty, not back to its initial "a".
        JsonRecords.FromJsonOverwrite("""{"label":null,"inner":null,"tags":null}""", config);

        Assert.Equal(("", 42), (config.label, config.inner.value));
        Assert.Empty(config.tags);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n")]
    [InlineData("null")]
    public void Empty_or_null_text_reads_as_no_record_for_a_class_and_is_refused_for_a_struct(string json)
    {
        // A class can answer with null, but a struct has no such value, so the same text raises an
        // error there.
        Assert.Null(JsonRecords.FromJson<Config>(json));
        var error = Assert.Throws<ArgumentException>(() => JsonRecords.FromJson<Motion>(json));
        Assert.Equal("Cannot read Motion from empty or null JSON text: a struct needs an object", error.Message);
    }

    /// <summary>
    /// Syntax errors are checked only up to the prefix, as the detail after it is left open. Errors
    /// of content name the path, such as $.inner.children[1].value, counting list items from 0. The
    /// numeric limits are those of the field: 3000000000 exceeds the Int32 maximum of 2147483647,
    /// and 1e39 exceeds the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{", "Malformed JSON for Config: ")]
    [InlineData("""{"count":}""", "Malformed JSON for Config: ")]
    [InlineData("""{"count":1} {}""", "Malformed JSON for Config: ")]
    [InlineData("""{"count":1,}""", "Malformed JSON for Config: ")]
    [InlineData("[1]", "Invalid JSON for Config at $: expected an object, found an array")]
    [InlineData("""{"count":"5"}""", "Invalid JSON for Config at $.count: expected an integer, found a string")]
    [InlineData("""{"count":3000000000}""", "Invalid JSON for Config at $.count: 3000000000 is out of range for Int32")]
    [InlineData("""{"count":1.5}""", "Invalid JSON for Config at $.count: 1.5 is not a whole number (Int32)")]
    [InlineData("""{"count":null}""", "Invalid JSON for Config at $.count: expected an integer, found null")]
    [InlineData("""{"enabled":1}""", "Invalid JSON for Config at $.enabled: expected true or false, found the number 1")]
    [InlineData("""{"ratio":1e39}""", "Invalid JSON for Config at $.ratio: 1e39 is out of range for Single")]
    [InlineData("""{"ratio":"nan"}""", "Invalid JSON for Config at $.ratio: expected a number, found a string")]
    [InlineData("""{"tags":["a",2]}""", "Invalid JSON for Config at $.tags[1]: expected a string, found the number 2")]
    [InlineData("""{"inner":{"children":[{},{"value":[]}]}}""", "Invalid JSON for Config at $.inner.children[1].value: expected an integer, found an array")]
    public void Bad_text_throws_an_argument_exception_naming_the_problem(string json, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => JsonRecords.FromJson<Config>(json));

        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void Enums_read_any_number_that_fits_and_unsigned_members_refuse_negatives()
    {
        // Mood declares only 0 and 7, so 3 shows that the number is not checked against the
        // declared names.
        Assert.Equal((Mood)3, JsonRecords.FromJson<Derived>("""{"mood":3}""")!.mood);
        var error = Assert.Throws<ArgumentException>(() => JsonRecords.FromJson<Numbers>("""{"ul":-1}"""));
        Assert.Equal("Invalid JSON for Numbers at $.ul: -1 is out of range for UInt64", error.Message);
    }
}
