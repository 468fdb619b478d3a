using Wire.Files;

namespace BackendServer;

/// The data folder held by this server alone while it runs: two servers on one folder would keep a
/// copy each of the boards in memory, which drift apart. The system lets the lock go when the
/// process ends, however it ends.
internal static class FolderHold
{
    /// The folder's lock, or null with the one line that says why none was taken. A folder that is
    /// a file is left to the backend's own checks, which name it.
    public static FolderLock? Take(string folder, out string? problem)
    {
        problem = null;
        if (File.Exists(folder)) return null;
        try
        {
            Directory.CreateDirectory(folder);
            var held = FolderLock.TryTake(folder);
            if (held == null)
                problem = $"backend data folder {folder} is held by another running server; each server needs a data folder of its own (--data DIR)";
            return held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var why = e is UnauthorizedAccessException ? "permission denied" : e.Message.ReplaceLineEndings(" ").Trim();
            problem = $"backend data folder {folder} cannot be written: {why}";
            return null;
        }
    }
}
