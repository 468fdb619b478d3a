using System.Text;

namespace Backend.Local;

/// What the service accepts as a display name. Lengths count characters (code points), so an
/// emoji is one, not two UTF-16 units; a short word list stands in for the service's profanity filter.
internal static class DisplayNameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 25;

    private static readonly string[] ProfaneWords = ["fuck", "shit", "cunt", "bitch", "bastard", "asshole", "crap", "wanker"];

    public static bool IsWellFormed(string? name)
    {
        if (name == null || string.IsNullOrWhiteSpace(name)) return false;
        var length = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) return false;
            length++;
        }
        return length is >= MinLength and <= MaxLength;
    }

    public static bool IsProfane(string name) =>
        ProfaneWords.Any(word => name.Contains(word, StringComparison.OrdinalIgnoreCase));
}
