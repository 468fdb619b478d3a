/*
 * Checks how Expose wrappers behave as values: operators, equality, ordering, text and number
 * conversion. The operator theory sends each row through Apply, which runs the requested operator
 * with one or both sides wrapped, and Show turns the outcome into text to compare. The remaining
 * tests call the helpers directly, including the inputs they refuse.
 */
using System.Globalization;
using Ulvenca.Utils;

namespace Ui.Tests.Reflection;

public sealed class ExposeValueTests
{
    /// Forms: WW wrapper op wrapper, WV wrapper op value, VW value op wrapper. A sum or difference
    /// is shown as "value (type)" so the decimal fallbacks are visible.
    [Theory]
    [InlineData(1, "==", 1.0, "WW", "True")]
    [InlineData(1, "==", 1.0, "WV", "True")]
    [InlineData(1L, "==", 1f, "VW", "True")]
    [InlineData("abc", "==", "abc", "WV", "True")]
    [InlineData(1, "==", "1", "WV", "False")]
    [InlineData(null, "==", null, "WW", "True")]
    [InlineData(null, "==", 0, "WW", "False")]
    [InlineData(null, "==", null, "WV", "True")]
    [InlineData(2, "!=", 3, "VW", "True")]
    [InlineData(2, ">", 2, "WW", "False")]
    [InlineData(2, ">", 2, "WV", "False")]
    [InlineData(2, ">", 2, "VW", "False")]
    [InlineData(2, ">=", 2, "WW", "True")]
    [InlineData(2, ">=", 2, "WV", "True")]
    [InlineData(2, ">=", 2, "VW", "True")]
    [InlineData(2, "<=", 2, "WV", "True")]
    [InlineData(3, ">", 2.5, "WV", "True")]
    [InlineData(2.5, "<", 3, "VW", "True")]
    [InlineData("a", "<", "b", "WV", "True")]
    [InlineData(null, "<", 1, "WV", "True")]
    [InlineData(2, "+", 3, "WW", "5 (Decimal)")]
    [InlineData(2.5f, "+", 1, "VW", "3.5 (Decimal)")]
    [InlineData("a", "+", 1, "WV", "a1 (String)")]
    [InlineData(1, "+", "b", "VW", "1b (String)")]
    [InlineData(null, "+", "x", "WV", "x (String)")]
    [InlineData(1e300, "+", 1, "WV", "null")]
    [InlineData(5, "-", 3, "WW", "2 (Decimal)")]
    [InlineData(5, "-", 7.5, "VW", "-2.5 (Decimal)")]
    [InlineData("a", "-", 1, "WV", "null")]
    public void Operators_over_wrapped_values(object? left, string op, object? right, string form, string expected) =>
        Assert.Equal(expected, Show(Apply(left, op, right, form)));

    /// <summary>
    /// DateTime has no decimal form, so these results can come only from its own operators. The raw
    /// value stands on the left in some lines and the wrapper in others, since each order uses a
    /// different overload.
    /// </summary>
    [Fact]
    public void A_wrapped_types_own_operators_come_before_the_fallbacks()
    {
        var noon = new DateTime(2024, 5, 1, 12, 0, 0);
        var morning = Expose.FromObject(noon.AddHours(-3));

        Assert.Equal(noon, (Expose.FromObject(noon) + TimeSpan.Zero)!.Value);
        Assert.Equal(TimeSpan.FromHours(3), (noon - morning)!.Value);
        Assert.True(noon > morning);
        Assert.True(morning < noon);
    }

    [Fact]
    public void Equality_and_comparison_helpers()
    {
        // Equality works across number types, so the int 2 equals the double 2.0.
        Assert.True(Expose.FromObject(2).Equals((object)2.0));
        Assert.True(Expose.FromObject("x").Equals(Expose.FromObject("x")));
        // A wrapper hashes as its value does, and a wrapped null hashes to 0.
        Assert.Equal(("x".GetHashCode(), 0), (Expose.FromObject("x").GetHashCode(), Expose.FromObject(null).GetHashCode()));
        // A wrapped type prints its full name; with neither value nor type, the text is null.
        Assert.Equal(["5", "System.String", "null"],
            new[] { Expose.FromObject(5).ToString(), Expose.FromType(typeof(string))!.ToString(), NoType().ToString() });
        // Null sorts below any value and equal to null. A plain object offers no comparison and
        // gives -1.
        Assert.Equal([0, 1, -1, -1], new[]
        {
            Expose.Compare_Impl(null, null), Expose.Compare_Impl(1, null), Expose.Compare_Impl(null, 1), Expose.Compare_Impl(new object(), 1),
        });
        // Compare does not bring number types together as the operators do: an int against a long
        // is refused.
        Assert.Throws<ArgumentException>(() => Expose.Compare(Expose.FromObject(1), 1L));
    }

    [Fact]
    public void Numbers_are_the_exact_integer_float_and_decimal_types_and_convert_through_their_text()
    {
        // A wrapper counts as a number when the value inside it does.
        Assert.All(new object[] { (sbyte)1, (byte)1, (short)1, (ushort)1, 1, 1u, 1L, 1ul, 1f, 1.0, 1m, Expose.FromObject(1) },
            v => Assert.True(Expose.IsNumber(v)));
        // An enum is not a number here although it is stored as an int, nor are char, bool or
        // numeric text.
        Assert.All(new object?[] { 'a', true, "1", null, DayOfWeek.Monday }, v => Assert.False(Expose.IsNumber(v)));
        // Going through the text 0.1 gives exactly 0.1m, without the double's binary rounding
        // error.
        Assert.Equal(0.1m, Expose.ToDecimal(0.1));
        Assert.Equal(42, Expose.ToInt(Expose.FromObject(42L)));

        Assert.Equal("x (System.String) can not cast to System.Decimal.", Assert.Throws<InvalidCastException>(() => Expose.ToDecimal("x")).Message);
        Assert.Equal("null (System.Object) can not cast to System.Int32.", Assert.Throws<InvalidCastException>(() => Expose.ToInt(null)).Message);
        // The text of this double is 1E-07, and the exponent form is not accepted by the decimal
        // parser.
        Assert.Throws<FormatException>(() => Expose.ToDecimal(1e-7));
        // 1.5 is refused, not rounded, because its text is not an integer.
        Assert.Throws<FormatException>(() => Expose.ToInt(1.5));
        // Well-formed text but above the int maximum of 2,147,483,647, so the failure is an
        // overflow and not a format error.
        Assert.Throws<OverflowException>(() => Expose.ToInt(3_000_000_000L));
    }

    /// <summary>
    /// FromObject(null) sets the type to object, so the type has to be cleared by hand to reach the
    /// branch without one.
    /// </summary>
    private static Expose NoType()
    {
        var wrapper = Expose.FromObject(null);
        wrapper.Type = null!;
        return wrapper;
    }

    /// <summary>
    /// The raw operands stay typed as object, so the form alone decides which overload the compiler
    /// binds. Comparisons give a bool; + and - give a wrapper or null. For example, 2 + 3 gives the
    /// decimal 5, "a" + 1 joins to a1, and 1e300 + 1 gives null because 1e300 is beyond decimal's
    /// range.
    /// </summary>
    private static object? Apply(object? left, string op, object? right, string form)
    {
        var l = Expose.FromObject(left);
        var r = Expose.FromObject(right);
        return (op, form) switch
        {
            ("==", "WW") => l == r, ("==", "WV") => l == right, ("==", "VW") => left == r,
            ("!=", "WW") => l != r, ("!=", "WV") => l != right, ("!=", "VW") => left != r,
            (">", "WW") => l > r, (">", "WV") => l > right, (">", "VW") => left > r,
            ("<", "WW") => l < r, ("<", "WV") => l < right, ("<", "VW") => left < r,
            (">=", "WW") => l >= r, (">=", "WV") => l >= right, (">=", "VW") => left >= r,
            ("<=", "WW") => l <= r, ("<=", "WV") => l <= right, ("<=", "VW") => left <= r,
            ("+", "WW") => l + r, ("+", "WV") => l + right, ("+", "VW") => left + r,
            ("-", "WW") => l - r, ("-", "WV") => l - right, ("-", "VW") => left - r,
            _ => throw new ArgumentException(op + " " + form),
        };
    }

    private static string Show(object? result)
    {
        if (result is bool test) return test.ToString();
        // A missing wrapper and a wrapper around null both end up as null in the text, so the
        // expected strings do not tell them apart.
        var value = result is Expose wrapper ? wrapper.Value : result;
        // The invariant culture keeps the decimal point in results such as 3.5 on any machine, and
        // the type name shows whether a sum became a Decimal or a String.
        return value is null ? "null" : string.Create(CultureInfo.InvariantCulture, $"{value} ({value.GetType().Name})");
    }
}
