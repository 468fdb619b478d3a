using System.Globalization;

namespace Ulvenca.Utils;

public sealed partial class Expose
{
    /// Integers of 8 to 64 bits, both floats and decimal, by exact runtime type.
    public static bool IsNumber(object? v) =>
        Unwrap(v) is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal;

    /// The value's text read as a decimal: a text with an exponent does not read.
    public static decimal ToDecimal(object? v)
    {
        v = Unwrap(v);
        if (!IsNumber(v)) throw NotANumber(v, typeof(decimal));
        return decimal.Parse(v!.ToString()!, NumberFormatInfo.CurrentInfo);
    }

    /// The value's text read as a 32-bit integer: fractions and larger values do not read.
    public static int ToInt(object? v)
    {
        v = Unwrap(v);
        if (!IsNumber(v)) throw NotANumber(v, typeof(int));
        return int.Parse(v!.ToString()!, NumberFormatInfo.CurrentInfo);
    }

    private static InvalidCastException NotANumber(object? v, Type target) =>
        new(string.Format("{0} ({1}) can not cast to {2}.", v?.ToString() ?? "null", v?.GetType() ?? typeof(object), target));
}
