using Wire.Files;

namespace Host;

/// The folder the run keeps its state in: it must exist and take new files, or nothing the run
/// does could be kept.
internal static class DataFolder
{
    /// The data folder held for this run alone, or null with the reason in one line: two runs on
    /// one folder would each save over the other's play.
    public static (FolderLock? Held, string? Problem) Take(string path)
    {
        if (Problem(path, "data folder") is { } unusable) return (null, unusable);
        var held = FolderLock.Take(path, "data folder", "another run", out var problem);
        return (held, problem);
    }

    /// What keeps a folder the run writes to from being used, in one line; null when it can be.
    public static string? Problem(string path, string what)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{what} {path} cannot be made: {e.Message}";
        }
        // A random name of its own: formatting a first GUID costs a start milliseconds.
        var probe = Path.Combine(path, $".write-check-{Path.GetRandomFileName()}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{what} {path} cannot be written: {e.Message}";
        }
    }
}
