using Ulvenca.Utils;

namespace Ui.Tests.Widgets;

public sealed class TextFormatTests
{
    private static readonly StubLocalization Local = new StubLocalization()
        .Text("#days", "days:{0}").Text("#hours", "hours:{0}").Text("#minutes", "minutes:{0}").Text("#seconds", "seconds:{0}")
        .Text("#ago", "ago");

    [Theory]
    [InlineData(0L, "00:00")]
    [InlineData(59L, "00:59")]
    [InlineData(309L, "05:09")]
    [InlineData(3599L, "59:59")]
    [InlineData(3600L, "01:00:00")]
    [InlineData(7384L, "02:03:04")]
    [InlineData(86399L, "23:59:59")]
    [InlineData(86400L, "01d00h")]
    [InlineData(90061L, "01d01h")]
    [InlineData(106200L, "01d05h")]
    [InlineData(8640000L, "100d00h")]
    public void A_countdown_shows_days_and_hours_from_a_day_on_then_hours_minutes_seconds_then_minutes_seconds(long seconds, string expected)
    {
        Assert.Equal(expected, seconds.ToTimerString());
        Assert.Equal(expected, TimeSpan.FromSeconds(seconds).ToTimerString());
    }

    [Theory]
    [InlineData(59.4f, "00:59")]
    [InlineData(59.9996f, "01:00")]
    [InlineData(3599.9995f, "01:00:00")]
    public void Seconds_given_as_a_float_are_rounded_to_the_millisecond_first(float seconds, string expected) =>
        Assert.Equal(expected, seconds.ToTimerString());

    [Theory]
    [InlineData(0L, "seconds:0")]
    [InlineData(59L, "seconds:59")]
    [InlineData(61L, "minutes:1")]
    [InlineData(3599L, "minutes:59")]
    [InlineData(7200L, "hours:2")]
    [InlineData(86399L, "hours:23")]
    [InlineData(93600L, "days:1")]
    [InlineData(950400L, "days:11")]
    public void A_duration_names_its_largest_whole_unit_through_the_unit_key(long seconds, string expected)
    {
        Assert.Equal(expected, seconds.ToDurationString(Local));
        Assert.Equal(expected, ((float)seconds).ToDurationString(Local));
        Assert.Equal(expected + " ago", TimeSpan.FromSeconds(seconds).ToTimeAgoString(Local));
    }

    [Theory]
    [InlineData(0f, "")]
    [InlineData(2f, "x 2")]
    [InlineData(1.5f, "x 1.5")]
    [InlineData(1.2f, "x 1.2")]
    [InlineData(0.5f, "x 0.5")]
    [InlineData(10f, "x 10")]
    [InlineData(2.04f, "x 2.0")]
    public void A_multiplier_is_empty_for_zero_and_keeps_one_decimal_only_when_it_has_a_fraction(float multiplier, string expected) =>
        Assert.Equal(expected, multiplier.ToMultiplierString());

    [Fact]
    public void Whole_multipliers_of_int_and_long_read_like_floats()
    {
        Assert.Equal("x 3", 3.ToMultiplierString());
        Assert.Equal("", 0L.ToMultiplierString());
        Assert.Equal("x 5000000000", 5_000_000_000L.ToMultiplierString());
    }
}
