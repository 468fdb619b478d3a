/*
 * Compares the wire's JSON handling with a plain reflection serializer that acts as the reference.
 * Record types are collected from the attributes on the two serializer contexts, built by Filled
 * and Empty, and sent through both sides. Further tests cover what generated samples can't: cloud
 * function parameters of different kinds, request texts that are odd or refused, and revision
 * values. Expected text comes mostly from the reference at run time, so a changed record needs no
 * new expectation here.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Wire;
using Wire.Models;

namespace Backend.Tests.Local;

/// The wire's generated and hand-written serializers write and read every record as the
/// reflection serializer does under the same rules, so requests, answers and stored records keep
/// their form.
public sealed class WireJsonTests
{
    private static readonly JsonSerializerOptions Reflection = ReflectionOnly();

    /// <summary>
    /// Copying keeps the wire's other rules, and the copy can be changed even when the source
    /// options are already locked by use. The new resolver and the emptied converter list leave
    /// reflection to do the work; converters named by attributes on the records still apply.
    /// </summary>
    private static JsonSerializerOptions ReflectionOnly()
    {
        var options = new JsonSerializerOptions(BackendJson.Options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        options.Converters.Clear();
        return options;
    }

    // The client's records and the server's, each under the options its side writes them with.
    private static readonly (Type Context, JsonSerializerOptions Options)[] Contexts =
    [
        (typeof(BackendJson).Assembly.GetType("Wire.BackendJsonContext")!, BackendJson.Options),
        (typeof(ServerJsonContext), ServerJson.Options),
    ];

    /// <summary>
    /// Passes full names instead of types, so that a case is plain text to the test runner; the
    /// test looks the type up again.
    /// </summary>
    public static TheoryData<string> Records()
    {
        var data = new TheoryData<string>();
        foreach (var (context, _) in Contexts)
        foreach (var type in GeneratedTypes(context)) data.Add(type.FullName!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_writes_and_reads_as_the_reflection_serializer_does(string name)
    {
        // Single throws if a name is listed under both contexts, since it would then be unclear
        // which options to test.
        var (type, options) = Contexts.SelectMany(c => GeneratedTypes(c.Context).Select(t => (t, c.Options))).Single(c => c.t.FullName == name);
        // The filled sample exercises the members' values, the empty one how nulls and defaults
        // are written or left out.
        foreach (var sample in new[] { Filled(type, 0), Empty(type) })
        {
            var expected = JsonSerializer.Serialize(sample, type, Reflection);

            Assert.Equal(expected, JsonSerializer.Serialize(sample, type, options));
            // The wire reads but the reference writes, so a mistake in reading can't be hidden by
            // a matching mistake in the wire's own writing.
            Assert.Equal(expected, JsonSerializer.Serialize(JsonSerializer.Deserialize(expected, type, options), type, Reflection));
        }
    }

    /// <summary>
    /// Pairs a value with the exact JSON it must become. The property is typed as object, so the
    /// runtime type decides: 5 is written as a bare number and the anonymous object with its own
    /// members.
    /// </summary>
    public static TheoryData<object, string> Parameters => new()
    {
        { "text", "\"text\"" },
        { 5, "5" },
        { new JsonObject { ["a"] = 1, ["b"] = new JsonArray(2, "x") }, """{"a":1,"b":[2,"x"]}""" },
        { JsonDocument.Parse("""{"a":[1]}""").RootElement, """{"a":[1]}""" },
        { new { referrer = "r", count = 2 }, """{"referrer":"r","count":2}""" },
        { new List<string> { "a" }, """["a"]""" },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void A_function_parameter_is_written_as_its_own_kind_and_read_as_a_json_element(object parameter, string json)
    {
        var request = new ExecuteCloudScriptRequest { FunctionName = "f", FunctionParameter = parameter };

        var text = BackendJson.ToJson(request);
        var read = BackendJson.FromJson<ExecuteCloudScriptRequest>(text)!;

        // Comparing the whole text also fixes the member order and shows that unset members are
        // left out.
        Assert.Equal("{\"FunctionName\":\"f\",\"FunctionParameter\":" + json + "}", text);
        // The original type isn't restored: the number 5 comes back as a JsonElement whose raw
        // text is 5.
        Assert.Equal(json, Assert.IsType<JsonElement>(read.FunctionParameter).GetRawText());
        Assert.Equal("""{"FunctionName":"f"}""", BackendJson.ToJson(new ExecuteCloudScriptRequest { FunctionName = "f" }));
    }

    /// <summary>
    /// Covers nulls, unknown and repeated members, and values of the wrong kind. Whether a text is
    /// accepted is not noted here, because the reference decides it during the test.
    /// </summary>
    public static TheoryData<string> RequestTexts => new()
    {
        """{"FunctionName":"f","FunctionParameter":{"a":[1,{"b":null}]},"GeneratePlayStreamEvent":true,"RevisionSelection":"Specific","SpecificRevision":3}""",
        """{"FunctionName":null,"FunctionParameter":null,"GeneratePlayStreamEvent":null,"RevisionSelection":null,"SpecificRevision":null}""",
        """{"Other":{"x":[1,2]},"FunctionParameter":"text","GeneratePlayStreamEvent":false,"FunctionName":"g","FunctionName":"h"}""",
        """{"RevisionSelection":"latest"}""",
        """{"RevisionSelection":1}""",
        """{"RevisionSelection":"Nightly"}""",
        """{"FunctionName":5}""",
        """{"GeneratePlayStreamEvent":"true"}""",
        """{"SpecificRevision":1.5}""",
        """{"SpecificRevision":"2"}""",
        """[]""",
        """{}""",
    };

    /// <summary>
    /// The raw text of the parameter is compared as well, which catches differences in spacing or
    /// number form that writing it again could hide. A wire parameter that isn't a JsonElement
    /// turns into null in the cast and fails against a reference that has one.
    /// </summary>
    [Theory]
    [MemberData(nameof(RequestTexts))]
    public void The_cloud_function_request_reads_as_the_serializer_reads_it(string text) =>
        AssertReadsAsTheSerializer<ExecuteCloudScriptRequest>(text,
            (plain, request) => Assert.Equal((plain.FunctionParameter as JsonElement?)?.GetRawText(), (request.FunctionParameter as JsonElement?)?.GetRawText()));

    /// <summary>
    /// These texts add a nested record, including one that is null, holds an unknown member or is
    /// an array. Nothing is left to compare beyond the written forms, so the extra check is empty.
    /// </summary>
    [Theory]
    [InlineData("""{"CustomId":"c","CreateAccount":true,"TitleId":"7F2A1","InfoRequestParameters":{"GetUserAccountInfo":true,"GetPlayerProfile":false}}""")]
    [InlineData("""{"InfoRequestParameters":{"GetPlayerProfile":true,"Extra":[{}]},"TitleId":null,"CreateAccount":null,"CustomId":null,"Other":1}""")]
    [InlineData("""{"InfoRequestParameters":null,"CustomId":"a","CustomId":"b"}""")]
    [InlineData("""{"InfoRequestParameters":{"GetPlayerProfile":null}}""")]
    [InlineData("""{"InfoRequestParameters":[]}""")]
    [InlineData("""{"CreateAccount":1}""")]
    [InlineData("""{"TitleId":{}}""")]
    [InlineData("""{}""")]
    [InlineData("""5""")]
    public void The_login_request_reads_as_the_serializer_reads_it(string text) =>
        AssertReadsAsTheSerializer<LoginWithCustomIDRequest>(text, (_, _) => { });

    // The record read from the text holds what the serializer reads from it and writes as the
    // serializer writes it; text that the serializer refuses, the wire refuses too.
    private static void AssertReadsAsTheSerializer<T>(string text, Action<T, T> alsoSame)
    {
        T? plain;
        try
        {
            // The reference goes first because its result picks the branch: a JsonException means
            // that the wire must refuse too, anything else means that both must agree.
            plain = JsonSerializer.Deserialize<T>(text, Reflection);
        }
        catch (JsonException)
        {
            // Assert.Throws wants exactly JsonException, so a subclass fails.
            Assert.Throws<JsonException>(() => BackendJson.FromJson<T>(text));
            return;
        }
        var record = BackendJson.FromJson<T>(text)!;
        var expected = JsonSerializer.Serialize(plain, Reflection);
        // Written by the reference, this checks only what the wire read; the next assertion then
        // checks the wire's own writing of the same record.
        Assert.Equal(expected, JsonSerializer.Serialize(record, Reflection));
        Assert.Equal(expected, BackendJson.ToJson(record));
        alsoSame(plain!, record);
    }

    /// <summary>
    /// The last case is a bare number cast to the enum, so values outside the named cases are
    /// compared too.
    /// </summary>
    [Theory]
    [InlineData(CloudScriptRevisionOption.Live)]
    [InlineData(CloudScriptRevisionOption.Latest)]
    [InlineData(CloudScriptRevisionOption.Specific)]
    [InlineData((CloudScriptRevisionOption)7)]
    public void A_revision_is_written_as_the_serializer_writes_it(CloudScriptRevisionOption revision)
    {
        var request = new ExecuteCloudScriptRequest { FunctionName = "f", GeneratePlayStreamEvent = false, RevisionSelection = revision, SpecificRevision = 2 };

        Assert.Equal(JsonSerializer.Serialize(request, Reflection), BackendJson.ToJson(request));
    }

    /// <summary>
    /// Takes the type from the attribute's constructor argument, so a class registered on a context
    /// is tested without being added here. Strings, JSON nodes and value types are skipped, as they
    /// aren't records to fill.
    /// </summary>
    private static IEnumerable<Type> GeneratedTypes(Type context) =>
        context.GetCustomAttributesData()
            .Where(a => a.AttributeType == typeof(JsonSerializableAttribute))
            .Select(a => (Type)a.ConstructorArguments[0].Value!)
            .Where(t => t.IsClass && t != typeof(string) && !typeof(JsonNode).IsAssignableFrom(t));

    /// <summary>
    /// Accepts a non-public parameterless constructor; a type with none at all makes this throw.
    /// </summary>
    private static object? Empty(Type type) => Activator.CreateInstance(type, nonPublic: true);

    // Every member set to a value unlike its default, nested records too.
    private static object? Filled(Type type, int depth)
    {
        if (type == typeof(string)) return "text " + depth;
        if (type == typeof(bool)) return true;
        // A fixed UTC time gives the same text on machines in any time zone.
        if (type == typeof(DateTime)) return new DateTime(2025, 3, 1, 12, 30, 15, DateTimeKind.Utc);
        // GetValues sorts by unsigned value, so the last entry is the largest and differs from the
        // zero default wherever the enum has a nonzero value.
        if (type.IsEnum) return Enum.GetValues(type).GetValue(Enum.GetValues(type).Length - 1);
        // Adding the depth sets nesting levels apart: an int directly on the outer record, filled
        // at depth 1, becomes 8.
        if (type.IsPrimitive) return Convert.ChangeType(7 + depth, type);
        if (Nullable.GetUnderlyingType(type) is { } inner) return Filled(inner, depth);
        // A string survives the round trip as text although it is read back as a JsonElement.
        if (type == typeof(object)) return "argument";
        // Suits members typed JsonNode or JsonObject; one typed JsonArray would need a branch of
        // its own, since this value can't be assigned to it.
        if (typeof(JsonNode).IsAssignableFrom(type)) return new JsonObject { ["a"] = 1, ["b"] = "x" };
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dictionary = (IDictionary)Activator.CreateInstance(type)!;
            // The key is a string, so dictionaries keyed by another type would throw here.
            dictionary["key"] = Filled(type.GetGenericArguments()[1], depth + 1);
            return dictionary;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            list.Add(Filled(type.GetGenericArguments()[0], depth + 1));
            return list;
        }
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        // Ends the recursion for records that contain themselves: a record at depth 3 is still
        // filled, one at depth 4 is returned empty. Lists and dictionaries use up a level too.
        if (depth > 3) return record;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly))
            field.SetValue(record, Filled(field.FieldType, depth + 1));
        // CanWrite is also true for private and init-only setters, which reflection can call, so
        // those properties are filled as well.
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
            property.SetValue(record, Filled(property.PropertyType, depth + 1));
        return record;
    }
}
