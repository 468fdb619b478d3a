using System.Globalization;
using Engine;
using Ulvenca.Core;

namespace Ulvenca.Utils;

/// Display texts of countdowns, durations and multipliers, and a label kept in step with a balance.
public static class UIExtentions
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// Shows the value now and on every change; the subscription ends with the label.
    public static void SubscribeToEvent(this Label text, IStatefulEvent<BigNumber> statefulEvent)
    {
        text.Text = statefulEvent.Value.ToString();
        ValueHanlder<BigNumber>? handler = null;
        handler = value =>
        {
            if (!text)
            {
                statefulEvent.OnValueChanged -= handler;
                return;
            }
            text.Text = value.ToString();
        };
        statefulEvent.OnValueChanged += handler;
    }

    /// 01d05h from a day on, 02:03:04 from an hour on, otherwise 05:09.
    public static string ToTimerString(this TimeSpan timeLeft)
    {
        if (timeLeft.TotalDays >= 1)
            return timeLeft.Days.ToString("00", Invariant) + "d" + timeLeft.Hours.ToString("00", Invariant) + "h";
        if (timeLeft.TotalHours >= 1)
            return timeLeft.Hours.ToString("00", Invariant) + ":" + timeLeft.Minutes.ToString("00", Invariant) + ":"
                + timeLeft.Seconds.ToString("00", Invariant);
        return timeLeft.Minutes.ToString("00", Invariant) + ":" + timeLeft.Seconds.ToString("00", Invariant);
    }

    public static string ToTimerString(this float seconds) => FromSeconds(seconds).ToTimerString();

    public static string ToTimerString(this long seconds) => FromSeconds(seconds).ToTimerString();

    /// The largest whole unit among days, hours and minutes, else seconds, in the unit's localized text.
    public static string ToDurationString(this TimeSpan time, ILocalizationManager localization)
    {
        if (time.TotalDays >= 1) return localization.GetText("#days", time.Days);
        if (time.TotalHours >= 1) return localization.GetText("#hours", time.Hours);
        if (time.TotalMinutes >= 1) return localization.GetText("#minutes", time.Minutes);
        return localization.GetText("#seconds", time.Seconds);
    }

    public static string ToDurationString(this float seconds, ILocalizationManager localization) =>
        FromSeconds(seconds).ToDurationString(localization);

    public static string ToDurationString(this long seconds, ILocalizationManager localization) =>
        ((float)seconds).ToDurationString(localization);

    public static string ToTimeAgoString(this TimeSpan time, ILocalizationManager localization) =>
        time.ToDurationString(localization) + " " + localization.GetText("#ago");

    /// Empty for 0; otherwise "x 2" or "x 1.5".
    public static string ToMultiplierString(this float multiplier)
    {
        if (multiplier == 0f) return string.Empty;
        return "x " + multiplier.ToString(multiplier % 1f != 0f ? "0.0" : "0", Invariant);
    }

    public static string ToMultiplierString(this int multiplier) => ((float)multiplier).ToMultiplierString();

    public static string ToMultiplierString(this long multiplier) => ((float)multiplier).ToMultiplierString();

    /// Rounded to the nearest millisecond, halves away from zero.
    private static TimeSpan FromSeconds(double seconds) =>
        TimeSpan.FromTicks((long)Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero) * TimeSpan.TicksPerMillisecond);
}
