/*
 * Covers BigNumber and its BigInteger helpers: pretty text, two packings into an int, parsing,
 * arithmetic and scaling. A BigNumber holds both a text and a value, which can differ until the
 * value is first read or the write hook runs. The private helpers at the end reach the text field
 * by reflection and run the hooks on boxed copies, so tests can look at either side alone. Logged
 * entries are read from a sink that the constructor installs for each test.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Ulvenca.Core;

namespace Core.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class BigNumberTests
{
    private readonly CaptureLogSink _log;

    public BigNumberTests()
    {
        StaticState.Reset(collect: true);
        _log = CoreState.CaptureLog();
    }

    [Theory]
    [InlineData("999", "999")]
    [InlineData("1000", "1K")]
    [InlineData("1001", "1K")]
    [InlineData("1010", "1,01K")]
    [InlineData("1234", "1,23K")]
    [InlineData("12000", "12K")]
    [InlineData("123456", "123,45K")]
    [InlineData("1005000", "1M")]
    [InlineData("1050000", "1,05M")]
    [InlineData("1999999999", "1,99B")]
    [InlineData("1000000000000", "1T")]
    [InlineData("1000000000000000", "1ab")]
    [InlineData("1000000000000000000000000000000000000000000000000000000000000000000000000000000000000000", "1az")]
    [InlineData("1000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000", "1ba")]
    [InlineData("-1234", "-1,23K")]
    public void Pretty_text_cuts_fraction_digits_and_adds_the_group_suffix(string value, string text)
    {
        // Digits are cut, not rounded: 123456 gives 123,45K and 1001 gives 1K, because trailing
        // zeros go too. After K, M, B and T, suffixes run in letter pairs, one per three digits:
        // ab is 10^15, az is 10^87 and ba is 10^90.
        Assert.Equal(text, BigInteger.Parse(value).ToPrettyString());
        Assert.Equal(text, new BigNumber(value).ToString());
    }

    [Fact]
    public void Fractured_variants_choose_their_digits_and_share_the_cache()
    {
        Assert.Equal("8,7K", new BigInteger(8765).ToPrettyFracturedString());
        Assert.Equal("7,654K", new BigInteger(7654).ToPrettyFracturedString(3));
        // The cache answers here with the three-digit text made by the call above; a value not yet
        // cached is cut to one digit, as 8765 is to 8,7K. The order of these lines therefore
        // matters.
        Assert.Equal("7,654K", new BigInteger(7654).ToPrettyFracturedString());
        // This variant keeps its one fraction digit even when it is zero, where ToPrettyString
        // would drop it.
        Assert.Equal("2,0K", new BigInteger(2000).ToFracturedPrettyString());
        Assert.Equal("1,5K", new BigInteger(1500).ToFracturedPrettyString());
        Assert.Equal("1,5K", new BigInteger(1500).ToPrettyString());
        Assert.Equal("1,23K", new BigInteger(1234).ToPrettyString());
        // ToPrettyString has already cached 1,23K for this number, so the one-digit variant
        // returns that text.
        Assert.Equal("1,23K", new BigInteger(1234).ToFracturedPrettyString());
    }

    [Theory]
    [InlineData("12", 12, "12")]
    [InlineData("999", 999, "999")]
    [InlineData("1000", 1100, "1000")]
    [InlineData("1234", 1123, "1230")]
    [InlineData("123456789", 6123, "123000000")]
    [InlineData("-1234", 0, "0")]
    [InlineData("1234567890123456789012345678901234567890", 37123, "1230000000000000000000000000000000000000")]
    public void Compressed_form_keeps_the_first_three_digits_and_the_magnitude(string value, int compressed, string decoded)
    {
        // The packed int is the count of dropped digits times 1000 plus the leading three:
        // 123456789 drops six and keeps 123, giving 6123. Decoding gives 123 * 10^6. Numbers of up
        // to three digits drop nothing, and a negative one packs to 0.
        Assert.Equal(compressed, BigInteger.Parse(value).ToCompressedInt());
        Assert.Equal(BigInteger.Parse(decoded), BigNumber.FromCompressedInt(compressed).Value);
    }

    // Any player can post any statistic: a magnitude beyond the last suffix ("zz", 2040 digits)
    // reads, with a warning, as the largest named number rather than millions of digits, so it
    // still ranks and shows above every score that is genuinely in range.
    [Theory]
    [InlineData(int.MaxValue, true, "999,99zz")]
    [InlineData(999999999, true, "999,99zz")]
    [InlineData(2041100, true, "999,99zz")]
    [InlineData(2038999, true, "999,99zz")]
    [InlineData(2039012, true, "999,99zz")]
    [InlineData(2037999, false, "999zz")]
    [InlineData(2038012, false, "120zz")]
    public void Decoding_reads_a_magnitude_beyond_the_last_suffix_as_the_largest_named_number(int compressed, bool clamped, string text)
    {
        // This is 999 * 10^2037, which has exactly 2040 digits. The limit is on the digits of the
        // result, not on the exponent alone: 2038012 means 12 * 10^2038 and still fits, while
        // 2038999 means 999 * 10^2038, has 2041 digits and is clamped.
        var largestGenuine = BigNumber.FromCompressedInt(2037999);
        // A row of 2040 nines, which lies above 999 * 10^2037, so a clamped number ranks over the
        // largest one decoded in range.
        var largestNamed = BigInteger.Pow(10, 2040) - 1;

        var decoded = BigNumber.FromCompressedInt(compressed);

        Assert.Equal(text, decoded.ToString());
        Assert.Equal(clamped, decoded.Value == largestNamed);
        Assert.Equal(clamped, decoded > largestGenuine);
        // The warning has to name the raw packed int, and an in-range one must raise none.
        Assert.Equal(clamped ? 1 : 0, _log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains(compressed.ToString(CultureInfo.InvariantCulture))));
    }

    // Every value beyond the suffixes formats as the same number, so they share one cache entry.
    [Fact]
    public void Formatting_beyond_the_last_suffix_shows_the_largest_named_number()
    {
        Assert.Equal("1zz", BigInteger.Pow(10, 2037).ToPrettyString());
        Assert.Equal("999,99zz", BigInteger.Pow(10, 2040).ToPrettyString());
        Assert.Equal("999,99zz", new BigNumber(BigInteger.Pow(10, 300000)).ToString());
        Assert.Equal("-99,9zz", (-BigInteger.Pow(10, 300000)).ToFracturedPrettyString());
    }

    [Fact]
    public void Compressed_form_that_does_not_fit_an_int_is_zero()
    {
        // 10^20000 has 20001 digits, so 19998 are dropped and 100 is kept: 19998 * 1000 + 100.
        Assert.Equal(19998100, BigInteger.Pow(10, 20000).ToCompressedInt());
        // Keeping nine of twenty digits leaves eleven dropped, and 11 * 10^9 + 123456789 is more
        // than an int can hold.
        Assert.Equal(0, BigInteger.Parse("12345678901234567890").ToCompressedInt(9));
    }

    [Fact]
    public void Unparsable_text_in_the_constructor_logs_once_and_becomes_zero()
    {
        var number = new BigNumber("12a");

        Assert.Equal(BigInteger.Zero, number.Value);
        // The second read shows that the failed parse is not repeated, since the log must hold a
        // single entry.
        Assert.Equal(BigInteger.Zero, number.Value);
        Assert.Equal([new LogEntry(LogLevel.Error, "Cannot parse big int 12a")], _log.Entries);
        Assert.Equal("0", StoredText(BeforeWrite(number)));
    }

    [Fact]
    public void Empty_and_default_numbers_read_zero_and_the_default_one_takes_the_text_zero()
    {
        var fromEmpty = new BigNumber("");
        var unset = default(BigNumber);
        // This check must come before Value is read, because that read fills in the missing text
        // with "0".
        Assert.Null(StoredText(unset));

        Assert.Equal(BigInteger.Zero, fromEmpty.Value);
        Assert.Equal(BigInteger.Zero, unset.Value);
        Assert.Equal("0", StoredText(unset));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void Stored_text_is_parsed_lazily_and_read_hooks_are_silent()
    {
        // The read hook parses without logging and leaves the bad text as it was.
        var read = AfterRead(WithText("xyz"));
        Assert.Equal(BigInteger.Zero, read.Value);
        Assert.Equal("xyz", StoredText(read));
        Assert.Empty(_log.Entries);

        // No hook has run on this one, so the first read of Value does the parsing and logs the
        // failure.
        var lazy = WithText("bad");
        Assert.Equal(BigInteger.Zero, lazy.Value);
        Assert.Equal("bad", StoredText(lazy));
        Assert.Equal([new LogEntry(LogLevel.Error, "Cannot parse big int bad")], _log.Entries);

        Assert.Equal(BigInteger.Parse("-98765432109876543210"), AfterRead(WithText("-98765432109876543210")).Value);
    }

    [Fact]
    public void Arithmetic_works_on_copies_whose_text_is_refreshed_before_writing()
    {
        BigNumber number = "1000";
        var sum = number + 234;
        // BigInteger division truncates toward zero, so -7 / 2 is -3 and not -4.
        var quotient = new BigNumber(-7) / 2;

        Assert.Equal(new BigInteger(1000), number.Value);
        Assert.Equal(new BigInteger(1234), sum.Value);
        // The sum is a copy of the left operand with a new value; its text still reads "1000"
        // until the write hook refreshes it.
        Assert.Equal("1000", StoredText(sum));
        Assert.Equal("1234", StoredText(BeforeWrite(sum)));
        Assert.Equal(new BigInteger(-3), quotient.Value);
        Assert.Equal(new BigInteger(2468), (sum + sum).Value);
        Assert.Equal(new BigInteger(766), (number - 234).Value);
        Assert.Equal(new BigInteger(3000), (number * 3).Value);
        Assert.True(sum > number && number < sum && sum >= number && number <= sum && number != sum);
        Assert.True(number == new BigNumber(1000u) && number.Equals(new BigNumber(new BigInteger(1000))));
        // Here the int is compared as a plain object and is not converted, unlike in the operators
        // above.
        Assert.False(number.Equals(1000));
        Assert.Equal(unchecked(new BigInteger(1000).GetHashCode() + 0x41A6EAB9), number.GetHashCode());
    }

    [Theory]
    [InlineData(5, 1.1f, 6)]
    [InlineData(500, 1.5f, 750)]
    [InlineData(999, 0.999f, 998)]
    [InlineData(123456, 1.25f, 154320)]
    [InlineData(123456, 1.2345f, 152344)]
    [InlineData(123456, 0f, 0)]
    public void Multiply_by_float_scales_in_integers(long value, float factor, long expected)
    {
        // The factor is cut to three decimals before integer arithmetic: 123456 by 1.2345 becomes
        // 123456 * 1234 / 1000 = 152344, where the full factor would give 152406.
        Assert.Equal(new BigInteger(expected), new BigInteger(value).MultiplyByFloat(factor));
    }

    [Fact]
    public void Double_factors_divisors_and_powers_keep_three_decimal_places()
    {
        Assert.Equal(new BigInteger(246912), new BigInteger(123456).MultiplyByDouble(2.0));
        Assert.Equal(BigInteger.Zero, new BigInteger(123456).MultiplyByDouble(0));
        Assert.Equal(new BigInteger(246912), new BigInteger(123456).DivideByFloat(0.5f));
        // A divisor of 0.0001 would be cut to nothing at three decimals; the result equals
        // division by 0.001, that is 123456 * 1000.
        Assert.Equal(new BigInteger(123456000), new BigInteger(123456).DivideByFloat(0.0001f));
        Assert.Equal(BigInteger.One, BigNumberExtentions.BigNumberPow(7, 0));
        Assert.Equal(new BigInteger(1024), BigNumberExtentions.BigNumberPow(2, 10));
        Assert.Equal(BigInteger.Pow(10, 30), BigNumberExtentions.BigNumberPow(10, 30));
        // 1.5 to the fourth is 5.0625, and the fraction is dropped.
        Assert.Equal(new BigInteger(5), BigNumberExtentions.BigNumberPow(1.5f, 4));
    }

    [Fact]
    public void Second_packing_counts_trailing_zeros_before_the_leading_digits()
    {
        Assert.Equal(0, new BigNumber(9).ConvertToCompressedInt());
        Assert.Equal(3123, new BigNumber(123000).ConvertToCompressedInt());
        // The thousands here count trailing zeros, not dropped digits. 1234 has none and packs to
        // 123, where ToCompressedInt gives 1123; 123000 has three and packs to 3123.
        Assert.Equal(123, new BigNumber(1234).ConvertToCompressedInt());
    }

    // A number as the record reader leaves it before its hook runs: only the text is set.
    private static BigNumber WithText(string text)
    {
        // BigNumber is a struct, so SetValue needs one box to write into; passing the struct
        // itself would change a temporary copy.
        object boxed = default(BigNumber);
        typeof(BigNumber).GetField("stringValue", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(boxed, text);
        return (BigNumber)boxed;
    }

    private static BigNumber AfterRead(BigNumber number)
    {
        // The assignment boxes a copy, the hook changes that box, and the cast takes the changed
        // copy out. The caller's number stays as it was.
        IRecordHooks hooks = number;
        hooks.OnAfterRead();
        return (BigNumber)hooks;
    }

    private static BigNumber BeforeWrite(BigNumber number)
    {
        IRecordHooks hooks = number;
        hooks.OnBeforeWrite();
        return (BigNumber)hooks;
    }

    /// <summary>
    /// Reads the field directly, because going through Value could parse the text or fill it in.
    /// </summary>
    private static string? StoredText(BigNumber number) =>
        (string?)typeof(BigNumber).GetField("stringValue", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(number);
}
