using System.Globalization;
using System.Numerics;
using Engine;

namespace Ulvenca.Core;

/// An arbitrary-precision integer kept as decimal text for the record serializer and as a parsed
/// value for arithmetic. The text is parsed on first use and written back before serialization.
[Serializable]
public struct BigNumber : IRecordHooks
{
    private const int HASH_OFFSET = 1101458105;

    // The serialized form: {"stringValue": "<decimal text>"}.
    [Serialized] private string? stringValue;
    private BigInteger? _bigValue;

    public BigNumber(string? numberString)
    {
        if (string.IsNullOrEmpty(numberString)) numberString = "0";
        if (TryParse(numberString, out var parsed))
        {
            stringValue = numberString;
            _bigValue = parsed;
        }
        else
        {
            Log.Error("Cannot parse big int " + numberString);
            stringValue = "0";
            _bigValue = BigInteger.Zero;
        }
    }

    public BigNumber(BigInteger value)
    {
        stringValue = null;
        _bigValue = value;
    }

    public BigNumber(int value) : this(new BigInteger(value))
    {
    }

    /// Reading parses the text on first use and caches the result.
    public BigInteger Value
    {
        get
        {
            if (_bigValue.HasValue) return _bigValue.Value;
            if (string.IsNullOrEmpty(stringValue))
            {
                stringValue = "0";
                _bigValue = BigInteger.Zero;
            }
            else if (TryParse(stringValue, out var parsed))
            {
                _bigValue = parsed;
            }
            else
            {
                Log.Error("Cannot parse big int " + stringValue);
                _bigValue = BigInteger.Zero;
            }
            return _bigValue.Value;
        }
        set
        {
            if (_bigValue.HasValue && _bigValue.Value == value) return;
            _bigValue = value;
        }
    }

    public static implicit operator BigNumber(int value) => new(value);

    public static implicit operator BigNumber(uint value) => new(new BigInteger(value));

    public static implicit operator BigNumber(BigInteger value) => new(value);

    public static implicit operator BigNumber(string? value) => new(value);

    public static BigNumber operator +(BigNumber left, BigInteger right) => left.WithValue(left.Value + right);

    public static BigNumber operator -(BigNumber left, BigInteger right) => left.WithValue(left.Value - right);

    public static BigNumber operator *(BigNumber left, BigInteger right) => left.WithValue(left.Value * right);

    public static BigNumber operator /(BigNumber left, BigInteger right) => left.WithValue(left.Value / right);

    public static BigNumber operator +(BigNumber left, BigNumber right) => new(left.Value + right.Value);

    public static bool operator >(BigNumber left, BigNumber right) => left.Value > right.Value;

    public static bool operator <(BigNumber left, BigNumber right) => left.Value < right.Value;

    public static bool operator >=(BigNumber left, BigNumber right) => left.Value >= right.Value;

    public static bool operator <=(BigNumber left, BigNumber right) => left.Value <= right.Value;

    public static bool operator ==(BigNumber left, BigNumber right) => left.Value == right.Value;

    public static bool operator !=(BigNumber left, BigNumber right) => left.Value != right.Value;

    /// Decodes the leaderboard form made by ToCompressedInt: digits × 10^(leading part).
    /// Scores come from other players: a magnitude beyond the last display suffix reads as the
    /// largest named number, since 10^2147483 alone takes seconds to build and minutes to print,
    /// and it must still rank above every score in range.
    public static BigNumber FromCompressedInt(int comressedInt, int presicionDigitsCount = 3)
    {
        if (comressedInt < BigInteger.Pow(10, presicionDigitsCount)) return new BigNumber(comressedInt);
        var text = comressedInt.ToString(CultureInfo.InvariantCulture);
        var split = text.Length - presicionDigitsCount;
        var exponent = ParseIntOrZero(text[..split]);
        var digits = ParseIntOrZero(text[split..]);
        if (digits == 0) return new BigNumber(0);
        if (exponent > BigNumberExtentions.MaxNamedDigits - digits.ToString(CultureInfo.InvariantCulture).Length)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "Compressed number {0} is beyond the largest named magnitude; read as the largest named number", comressedInt));
            return new BigNumber(BigNumberExtentions.LargestNamed);
        }
        return new BigNumber(digits * BigInteger.Pow(10, exponent));
    }

    /// A second packing: trailing-zero count followed by the leading digits.
    public int ConvertToCompressedInt(int presicionDigitsCount = 3)
    {
        var value = Value;
        if (value < 10) return 0;
        var zeros = 0;
        for (var rest = value; rest > 10 && rest % 10 == 0; rest /= 10) zeros++;
        var text = value.ToString(CultureInfo.InvariantCulture);
        var head = text[..Math.Min(presicionDigitsCount, text.Length)];
        return ParseIntOrZero(zeros.ToString(CultureInfo.InvariantCulture) + head);
    }

    public override string ToString() => Value.ToPrettyString();

    public override bool Equals(object? obj) => obj is BigNumber other && Value == other.Value;

    public override int GetHashCode() => unchecked(Value.GetHashCode() + HASH_OFFSET);

    void IRecordHooks.OnBeforeWrite()
    {
        if (_bigValue.HasValue) stringValue = _bigValue.Value.ToString(CultureInfo.InvariantCulture);
    }

    // Stored text that does not parse reads as zero, silently.
    void IRecordHooks.OnAfterRead() => _bigValue = TryParse(stringValue, out var parsed) ? parsed : BigInteger.Zero;

    private readonly BigNumber WithValue(BigInteger value)
    {
        var copy = this;
        copy._bigValue = value;
        return copy;
    }

    private static bool TryParse(string? text, out BigInteger value) =>
        BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static int ParseIntOrZero(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
