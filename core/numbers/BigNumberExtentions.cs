using System.Globalization;
using System.Numerics;

namespace Ulvenca.Core;

/// Display texts with thousands suffixes (1234 shows as 1,23K), the leaderboard's 32-bit packing,
/// and arithmetic with floating-point factors kept in integers.
public static class BigNumberExtentions
{
    /// The digits of the largest magnitude the suffixes name: 680 groups, the last suffix "zz".
    internal const int MaxNamedDigits = (5 + 26 * 26 - 1) * 3;

    // Shared by the three formatters and never trimmed: views format the same amounts every frame.
    private static readonly Dictionary<BigInteger, string> CachedBigIntegers = new(100);

    // The minus sign takes a digit's place in the text.
    internal static readonly BigInteger LargestNamed = BigInteger.Pow(10, MaxNamedDigits) - 1;
    private static readonly BigInteger SmallestNamed = 1 - BigInteger.Pow(10, MaxNamedDigits - 1);

    public static string ToPrettyString(this BigInteger value) => Format(value, 2, false);

    public static string ToPrettyFracturedString(this BigInteger value, int symbolsAfterComa = 1) =>
        Format(value, symbolsAfterComa, false);

    /// One fraction digit, shown even when it is 0 (1000 gives 1,0K).
    public static string ToFracturedPrettyString(this BigInteger value) => Format(value, 1, true);

    /// The leaderboard form: the number of digits after the first p, then those p digits.
    /// The rest is lost; a form that does not fit an int is 0.
    public static int ToCompressedInt(this BigInteger value, int presicionDigitsCount = 3)
    {
        var text = value.ToString(CultureInfo.InvariantCulture);
        if (text.Length < presicionDigitsCount) return (int)value;
        var packed = (text.Length - presicionDigitsCount).ToString(CultureInfo.InvariantCulture) + text[..presicionDigitsCount];
        return int.TryParse(packed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var result) ? result : 0;
    }

    public static BigInteger MultiplyByFloat(this BigInteger bigInt, float value, int precision = 1000)
    {
        if (value == 0) return BigInteger.Zero;
        if (bigInt < 10) return new BigInteger(MathF.Ceiling((float)bigInt * value));
        if (bigInt < 1000) return new BigInteger(MathF.Floor((float)bigInt * value));
        return bigInt * (long)(precision * value) / precision;
    }

    public static BigInteger MultiplyByDouble(this BigInteger bigInt, double value, int precision = 1000)
    {
        if (value == 0) return BigInteger.Zero;
        return bigInt * (long)(precision * value) / precision;
    }

    public static BigInteger DivideByFloat(this BigInteger bigInt, float value, int precision = 1000)
    {
        var divisor = (long)(precision * value);
        if (divisor == 0) divisor = 1;
        return bigInt * precision / divisor;
    }

    /// Multiplies in floats while the result is small, then in integers.
    public static BigInteger BigNumberPow(float number, long power)
    {
        if (power == 0) return BigInteger.One;
        var small = number;
        BigInteger? big = null;
        for (long step = 1; step < power; step++)
        {
            if (big == null && small > 1000) big = new BigInteger(small);
            if (big.HasValue) big = big.Value.MultiplyByFloat(number, 1000);
            else small *= number;
        }
        return big ?? new BigInteger(small);
    }

    /// A value beyond the suffixes shows as the largest named one, so printing stays bounded
    /// however large the number.
    private static string Format(BigInteger value, int fractionDigits, bool alwaysShowFraction)
    {
        if (value > LargestNamed) value = LargestNamed;
        else if (value < SmallestNamed) value = SmallestNamed;
        if (CachedBigIntegers.TryGetValue(value, out var cached)) return cached;
        var digits = value.ToString(CultureInfo.InvariantCulture);
        if (digits.Length <= 3)
        {
            if (alwaysShowFraction) CachedBigIntegers[value] = digits;
            return digits;
        }

        var groups = (digits.Length + 2) / 3;
        var headLength = digits.Length % 3 == 0 ? 3 : digits.Length % 3;
        var head = digits[..headLength];
        var fraction = digits.Substring(headLength, Math.Min(fractionDigits, digits.Length - headLength));
        var suffix = GetStringModifier(groups);
        string text;
        if (fraction.AsSpan().IndexOfAnyExcept('0') >= 0) text = head + "," + fraction + suffix;
        else text = alwaysShowFraction ? head + ",0" + suffix : head + suffix;
        CachedBigIntegers[value] = text;
        return text;
    }

    private static string GetStringModifier(int groups) => groups switch
    {
        2 => "K",
        3 => "M",
        4 => "B",
        5 => "T",
        _ => new string([(char)('a' + (groups - 5) / 26), (char)('a' + (groups - 5) % 26)]),
    };
}
