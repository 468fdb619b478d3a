using System.Globalization;

namespace Ulvenca.ProgressTracker;

/// Compares two version texts. Digits and dots are a dotted version, compared part by part as
/// whole numbers with missing parts as 0 (so 1.10 is above 1.9, and a plain integer is one part);
/// otherwise both must read as finite decimal numbers. Anything else does not compare.
internal static class VersionText
{
    /// The shown forms are the dotted texts, or the numbers as read.
    public static bool TryCompare(string? first, string? second, out int comparison, out string firstShown, out string secondShown)
    {
        if (IsDotted(first) && IsDotted(second))
        {
            comparison = CompareDotted(first!.Trim(), second!.Trim());
            firstShown = first.Trim();
            secondShown = second.Trim();
            return true;
        }
        if (TryNumber(first, out var a) && TryNumber(second, out var b))
        {
            comparison = a.CompareTo(b);
            firstShown = a.ToString(CultureInfo.InvariantCulture);
            secondShown = b.ToString(CultureInfo.InvariantCulture);
            return true;
        }
        comparison = 0;
        firstShown = secondShown = "";
        return false;
    }

    private static bool IsDotted(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        foreach (var part in text.Trim().Split('.'))
        {
            if (part.Length == 0) return false;
            foreach (var c in part)
            {
                if (c is < '0' or > '9') return false;
            }
        }
        return true;
    }

    private static int CompareDotted(string first, string second)
    {
        var a = first.Split('.');
        var b = second.Split('.');
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var result = CompareWhole(i < a.Length ? a[i] : "0", i < b.Length ? b[i] : "0");
            if (result != 0) return result;
        }
        return 0;
    }

    // Digit strings of any length: fewer significant digits is smaller, equal lengths compare by digit.
    private static int CompareWhole(string first, string second)
    {
        var a = first.TrimStart('0');
        var b = second.TrimStart('0');
        return a.Length != b.Length ? a.Length.CompareTo(b.Length) : string.CompareOrdinal(a, b) switch { < 0 => -1, > 0 => 1, _ => 0 };
    }

    private static bool TryNumber(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
