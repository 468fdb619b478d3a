/*
 * Uses PreferenceFile as the reference for PreferenceText: the same entries or bytes go through
 * both and the results are compared. A null from PreferenceText means it left the work to the
 * library. The writing tests fix exactly when that must happen, while the broad reading test
 * accepts it for its inputs. A last theory therefore names content that must be read by hand, so
 * that a reader returning null every time would fail.
 */
using System.Text;

namespace Engine.Tests;

/// The preference file read and written by hand gives what the JSON library gives, byte for byte
/// and value for value, or leaves the file to the library.
public sealed class PreferenceTextTests
{
    public static TheoryData<string> Texts => new()
    {
        "",
        "plain",
        "a\"b\\c/d<e>f&g'h`i+j~ ",
        "{\"nested\":{\"json\":[1,2]}}",
        "tab\t",
        "del\u007f",
        "Zo\u00eb",
        "\u2028",
        "\ud800",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_is_written_as_the_library_writes_it_or_left_to_it(string text)
    {
        // The text serves as key and as value, so its escaping is checked in both places, and the
        // entries around it check the separators.
        var entries = Entries(("coins", PreferenceValue.Of(int.MinValue)), (text, PreferenceValue.Of(text)), ("z", PreferenceValue.Of(7)));

        var byHand = PreferenceText.TryWrite(entries.ToArray());

        var simple = text.All(c => c is >= ' ' and <= '~');
        Assert.Equal(simple, byHand != null);
        if (byHand != null) Assert.Equal(Encoding.UTF8.GetString(PreferenceFile.Write(entries)), Encoding.UTF8.GetString(byHand));
    }

    [Fact]
    public void A_float_is_left_to_the_library()
    {
        Assert.Null(PreferenceText.TryWrite(Entries(("volume", PreferenceValue.Of(0.5f))).ToArray()));
        Assert.Equal("{}", Encoding.UTF8.GetString(PreferenceText.TryWrite([])!));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"coins\":{\"int\":-2147483648},\"name\":{\"string\":\"a\\\"b\\\\c\"}}")]
    [InlineData("{\"coins\":{\"int\":2147483647},\"coins\":{\"int\":0}}")]
    [InlineData("{\"coins\":{\"int\":2147483648}}")]
    [InlineData("{\"coins\":{\"int\":-0}}")]
    [InlineData("{\"coins\":{\"int\":01}}")]
    [InlineData("{\"coins\":{\"int\":1.0}}")]
    [InlineData("{\"coins\":{\"int\":1e2}}")]
    [InlineData("{\"coins\":{\"int\":\"5\"}}")]
    [InlineData("{\"coins\":{\"long\":5}}")]
    [InlineData("{\"coins\":{\"int\":5,\"float\":1}}")]
    [InlineData("{\"volume\":{\"float\":0.5}}")]
    [InlineData("{\"odd\":{\"float\":\"NaN\"}}")]
    [InlineData("{\"n\\u0061me\":{\"string\":\"x\\ny\"}}")]
    [InlineData("{\"name\":{\"str\\u0069ng\":\"x\"}}")]
    [InlineData("{ \"coins\" : { \"int\" : 5 } }\n")]
    [InlineData("{\"coins\":{\"int\":5}}{}")]
    [InlineData("{\"coins\":{\"int\":5}")]
    [InlineData("{\"coins\":{\"int\":5},}")]
    [InlineData("{\"name\":{\"string\":\"tab\there\"}}")]
    [InlineData("{\"name\":{\"string\":\"Zo\u00eb\"}}")]
    [InlineData("[]")]
    [InlineData("")]
    public void A_file_is_read_as_the_library_reads_it_or_left_to_it(string content)
    {
        var bytes = Encoding.UTF8.GetBytes(content);

        var byHand = PreferenceText.TryRead(bytes);

        // Called before the early return, so the library path must also get through malformed and
        // empty input without throwing.
        var read = PreferenceFile.TryRead(bytes, out var values, out _);
        if (byHand == null) return;
        // Reading by hand something the library rejects fails here.
        Assert.True(read);
        // Sorting by key takes the order of the pairs out of the comparison. With "coins" given
        // twice, as 2147483647 and then 0, both readers must still settle on the same value.
        Assert.Equal(values.OrderBy(v => v.Key, StringComparer.Ordinal), byHand.OrderBy(v => v.Key, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("{\"coins\":{\"int\":-2147483648},\"name\":{\"string\":\"a\\\"b\\\\c\"}}")]
    [InlineData("{\"a\":{\"int\":1},\"b\":{\"string\":\"\"}}")]
    public void What_the_writer_writes_is_read_by_hand(string content) =>
        Assert.NotNull(PreferenceText.TryRead(Encoding.UTF8.GetBytes(content)));

    private static List<KeyValuePair<string, PreferenceValue>> Entries(params (string Key, PreferenceValue Value)[] entries) =>
        entries.Select(e => KeyValuePair.Create(e.Key, e.Value)).ToList();
}
