/*
 * Checks how BigNumber travels through JsonRecords: as an object with one stringValue field
 * holding decimal text. Writing refreshes that text from the value, and reading turns it back into
 * a number. The captured log shows that bad text met while reading raises no entry.
 */
using System.Numerics;
using Engine;
using Ulvenca.Core;

namespace Core.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class BigNumberJsonTests
{
    private readonly CaptureLogSink _log;

    public BigNumberJsonTests()
    {
        StaticState.Reset(collect: true);
        _log = CoreState.CaptureLog();
    }

    [Fact]
    public void A_number_is_written_as_its_decimal_text_refreshed_from_the_value()
    {
        var score = new BigNumber("5") + BigInteger.Pow(10, 30);

        Assert.Equal("{\"stringValue\":\"1000000000000000000000000000005\"}", JsonRecords.ToJson(score));
        // The unset field is never read, so it still has no text and is written as an empty
        // string.
        Assert.Equal("{\"score\":{\"stringValue\":\"-42\"},\"unset\":{\"stringValue\":\"\"}}",
            JsonRecords.ToJson(new ScoreRecord { score = -42 }));
        Assert.Equal("{\"stringValue\":\"0\"}", JsonRecords.ToJson(new BigNumber("12a")));
    }

    [Fact]
    public void A_number_read_from_text_holds_its_value_and_bad_text_reads_zero_silently()
    {
        var record = JsonRecords.FromJson<ScoreRecord>("{\"score\":{\"stringValue\":\"123456789012345678901234567890\"},\"unset\":{\"stringValue\":\"xyz\"}}")!;

        Assert.Equal(BigInteger.Parse("123456789012345678901234567890"), record.score.Value);
        Assert.Equal(BigInteger.Zero, record.unset.Value);
        Assert.Empty(_log.Entries);
        // The value of "xyz" is zero, so writing the record again replaces the bad text with "0".
        Assert.Equal("{\"score\":{\"stringValue\":\"123456789012345678901234567890\"},\"unset\":{\"stringValue\":\"0\"}}",
            JsonRecords.ToJson(record));
    }

    private sealed class ScoreRecord
    {
        public BigNumber score;
        public BigNumber unset;
    }
}
