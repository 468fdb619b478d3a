namespace Host;

/// The folder the run keeps its state in: it must exist and take new files, or nothing the run
/// does could be kept.
internal static class DataFolder
{
    /// What keeps the folder from being used, in one line; null when it can be.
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
        var probe = Path.Combine(path, $".write-check-{Guid.NewGuid():N}");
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
