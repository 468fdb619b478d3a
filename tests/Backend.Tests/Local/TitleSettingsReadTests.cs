/*
 * Feeds one set of texts to both ways of reading title settings,
 * TitleSettings.FromJsonBySerializer and TitleSettings.FromJson, and requires the same outcome
 * from both. Outcome flattens a read or a refusal into one string, so a value, an exception type,
 * a JSON path and a message are compared in a single assertion. A second test asks
 * TitleSettingsReader directly, because equal outcomes alone don't show which reader produced
 * them.
 */
using System.Text.Json;
using Backend.Local;

namespace Backend.Tests.Local;

/// The title's settings read without the serializer give what the serializer gives: the same
/// settings, or the same refusal with the same message.
public sealed class TitleSettingsReadTests
{
    /// <summary>
    /// No case carries its expected result: the serializer's own outcome is the expectation, so a
    /// text can be added without deciding whether it is valid. The cases vary comments, repeated
    /// and escaped names, wrong kinds of value, text after the end and text cut short.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"AllowClientToPostPlayerStatistics": true}""")]
    [InlineData("""{"AllowClientToPostPlayerStatistics": false}""")]
    [InlineData(" \n{ // posts its scores\n \"AllowClientToPostPlayerStatistics\" /* yes */ : true } // end\n")]
    [InlineData("""{"AllowClientToPostPlayerStatistics": true, "AllowClientToPostPlayerStatistics": false}""")]
    [InlineData("""{"AllowClient\u0054oPostPlayerStatistics": true}""")]
    [InlineData("""{"AllowClientToPostPlayerStatistic": true}""")]
    [InlineData("""{"allowClientToPostPlayerStatistics": true}""")]
    [InlineData("""{"AllowClientToPostPlayerStatistics": 1}""")]
    [InlineData("""{"AllowClientToPostPlayerStatistics": "true"}""")]
    [InlineData("""{"AllowClientToPostPlayerStatistics": null}""")]
    [InlineData("""{"AllowClientToPostPlayerStatistics": true,}""")]
    [InlineData("""{"AllowClientToPostPlayerStatistics": true} {}""")]
    [InlineData("""{"AllowClientToPostPlayerStatistics": true""")]
    [InlineData("""{"Nested": {"AllowClientToPostPlayerStatistics": true}}""")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("true")]
    [InlineData("")]
    [InlineData("{} \uD800")]
    [InlineData("{/* left open")]
    [InlineData("{} // ends without a line break")]
    [InlineData("{\"AllowClientToPostPlayerStatistics\":true/**/}")]
    [InlineData("\t{\r\n}\r\n")]
    [InlineData("{\"AllowClientToPostPlayerStatistics\"\n:\nfalse\n,\n\"AllowClientToPostPlayerStatistics\":true}")]
    [InlineData("{\"AllowClientToPostPlayerStatistics\": trueX}")]
    [InlineData("{\"AllowClientToPostPlayerStatistics\": tru}")]
    [InlineData("{\"AllowClientToPostPlayerStatistics\": true} /")]
    [InlineData("{ // réglage\n}")]
    [InlineData("{\"AllowClientToPostPlayerStatistics\" // before the colon\n: true}")]
    [InlineData("/* first */ {/**/\"AllowClientToPostPlayerStatistics\":/**/false/**/,//\n\"AllowClientToPostPlayerStatistics\" :true//\n}/**/")]
    [InlineData("{\"AllowClientToPostPlayerStatistics\": true /* ferm\u00e9 */}")]
    public void Any_text_is_read_as_the_serializer_reads_it(string json)
    {
        Assert.Equal(Outcome(() => TitleSettings.FromJsonBySerializer(json)), Outcome(() => TitleSettings.FromJson(json)));
    }

    /// <summary>
    /// TryRead must give a non-null result for these texts, one of them with a comment and line
    /// breaks.
    /// </summary>
    [Theory]
    [InlineData("""{"AllowClientToPostPlayerStatistics": true}""")]
    [InlineData("{\n  // the scores the game posts\n  \"AllowClientToPostPlayerStatistics\": false\n}\n")]
    public void The_settings_as_written_need_no_serializer(string json)
    {
        Assert.NotNull(TitleSettingsReader.TryRead(json));
    }

    /// <summary>
    /// A text that sets the flag to true gives "read: True" here. Exceptions other than the two
    /// kinds caught escape and fail the test.
    /// </summary>
    private static string Outcome(Func<TitleSettings> read)
    {
        try
        {
            return "read: " + read().AllowClientToPostPlayerStatistics;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // The runtime type name is part of the string, so a subclass of JsonException thrown
            // by one reader alone counts as a difference. An ArgumentException has no JSON path
            // and leaves that place empty.
            return $"{e.GetType().Name} at {(e as JsonException)?.Path}: {e.Message}";
        }
    }
}
