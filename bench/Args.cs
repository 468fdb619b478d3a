namespace Bench;

/// The measuring runs' command-line options.
internal static class Args
{
    /// The whole number after the option's name; the fallback when it is missing, not a number or
    /// less than the least allowed.
    public static int Int(string[] args, string name, int fallback, int least = 1)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var value) && value >= least ? value : fallback;
    }

    /// The full path after the option's name; null when the option is missing.
    public static string? FullPath(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : null;
    }
}
