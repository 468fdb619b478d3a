namespace Ulvenca.Utils;

public sealed partial class Expose
{
    public static bool operator ==(Expose? left, Expose? right) => Equals(left, right);
    public static bool operator ==(Expose? left, object? right) => Equals(left, right);
    public static bool operator ==(object? left, Expose? right) => Equals(right, left);

    public static bool operator !=(Expose? left, Expose? right) => !Equals(left, right);
    public static bool operator !=(Expose? left, object? right) => !Equals(left, right);
    public static bool operator !=(object? left, Expose? right) => !Equals(right, left);

    public static bool operator >(Expose? left, Expose? right) => GreaterThan(left, right?.Value);
    public static bool operator >(Expose? left, object? right) => GreaterThan(left, right);
    public static bool operator >(object? left, Expose? right) => LessThan(right, left);

    public static bool operator <(Expose? left, Expose? right) => LessThan(left, right?.Value);
    public static bool operator <(Expose? left, object? right) => LessThan(left, right);
    public static bool operator <(object? left, Expose? right) => GreaterThan(right, left);

    public static bool operator >=(Expose? left, Expose? right) => !LessThan(left, right?.Value);
    public static bool operator >=(Expose? left, object? right) => !LessThan(left, right);
    public static bool operator >=(object? left, Expose? right) => !GreaterThan(right, left);

    public static bool operator <=(Expose? left, Expose? right) => !GreaterThan(left, right?.Value);
    public static bool operator <=(Expose? left, object? right) => !GreaterThan(left, right);
    public static bool operator <=(object? left, Expose? right) => !LessThan(right, left);

    public static Expose? operator +(Expose? left, Expose? right) => Addition(left, right?.Value);
    public static Expose? operator +(Expose? left, object? right) => Addition(left, right);
    public static Expose? operator +(object? left, Expose? right) => Addition(FromObject(left), right?.Value);

    public static Expose? operator -(Expose? left, Expose? right) => Subtraction(left, right?.Value);
    public static Expose? operator -(Expose? left, object? right) => Subtraction(left, right);
    public static Expose? operator -(object? left, Expose? right) => Subtraction(FromObject(left), right?.Value);

    /// Numbers add as decimals; else the type's operator; else text joins when either side is
    /// text; else decimals once more; null when nothing adds.
    private static Expose? Addition(Expose? left, object? right)
    {
        try
        {
            if (IsNumber(left) && IsNumber(right)) return FromObject(ToDecimal(left) + ToDecimal(right));
            return FromType(left!.Type)!.Call("op_Addition", left.Value, right);
        }
        catch (Exception)
        {
            // Falls back to text, then to decimals.
        }
        if (left?.Value is string text) return FromObject(text + right);
        if (right is string rightText) return FromObject(left?.Value + rightText);
        try
        {
            return FromObject(ToDecimal(left) + ToDecimal(right));
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// The type's operator first, then decimals; null when neither works.
    private static Expose? Subtraction(Expose? left, object? right)
    {
        try
        {
            return FromType(left!.Type)!.Call("op_Subtraction", left.Value, right);
        }
        catch (Exception)
        {
            // Falls back to decimals.
        }
        try
        {
            return FromObject(ToDecimal(left) - ToDecimal(right));
        }
        catch (Exception)
        {
            return null;
        }
    }
}
