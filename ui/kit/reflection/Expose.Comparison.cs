namespace Ulvenca.Utils;

public sealed partial class Expose
{
    /// Two missing values are equal; a missing wrapper counts as a missing value.
    public static bool Equals(Expose? left, Expose? right)
    {
        if (left?.Value is null) return right?.Value is null;
        return Equals(left, right?.Value);
    }

    /// The type's equality operator, else equal numbers of any type, else the value's own Equals.
    public static bool Equals(Expose? left, object? right)
    {
        try
        {
            return (bool)left!.Call("op_Equality", right).Value!;
        }
        catch (Exception)
        {
            // Next rule.
        }
        try
        {
            return ToDecimal(left) == ToDecimal(right);
        }
        catch (Exception)
        {
            // Next rule.
        }
        try
        {
            return (bool)left!.Call("Equals", right).Value!;
        }
        catch (Exception)
        {
            // Next rule.
        }
        var value = left?.Value;
        return value is not null ? value.Equals(right) : right is null;
    }

    public override bool Equals(object? other) => other is Expose wrapper ? Equals(this, wrapper) : Equals(this, other);

    public bool Equals(Expose? other) => Equals(this, other);

    public static int Compare(Expose? left, Expose? right) => Compare_Impl(left?.Value, right?.Value);

    public static int Compare(Expose? left, object? right) => Compare_Impl(left?.Value, right);

    /// A missing value sorts first; a value that is not comparable sorts before anything.
    public static int Compare_Impl(object? lv, object? rv)
    {
        if (lv is null || rv is null) return rv is null ? (lv is null ? 0 : 1) : -1;
        return lv is IComparable comparable ? comparable.CompareTo(rv) : -1;
    }

    private static bool GreaterThan(Expose? left, object? right)
    {
        try
        {
            return (bool)FromType(left!.Type)!.Call("op_GreaterThan", left.Value, right).Value!;
        }
        catch (Exception)
        {
            // Next rule.
        }
        try
        {
            return ToDecimal(left) > ToDecimal(right);
        }
        catch (Exception)
        {
            // Last rule: comparison, whose errors come through.
        }
        return Compare(left, right) > 0;
    }

    private static bool LessThan(Expose? left, object? right)
    {
        try
        {
            return (bool)FromType(left!.Type)!.Call("op_LessThan", left.Value, right).Value!;
        }
        catch (Exception)
        {
            // Next rule.
        }
        try
        {
            return ToDecimal(left) < ToDecimal(right);
        }
        catch (Exception)
        {
            // Last rule: comparison, whose errors come through.
        }
        return Compare(left, right) < 0;
    }
}
