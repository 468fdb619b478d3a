using System.Globalization;

namespace Engine;

/// A damaged file of the data folder is kept beside it under a dated name of its own, so what it
/// held stays for recovery and nothing written later replaces it.
public static class DamagedFile
{
    /// A copy of the bytes beside the file; the text tells where, or why no copy could be kept.
    public static string KeepCopy(string path, byte[] bytes) => Keep(path, name =>
    {
        using var stream = new FileStream(name, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    });

    /// The file itself moved beside; the text tells where, or why it could not be moved.
    public static string MoveAside(string path) => Keep(path, name => File.Move(path, name, overwrite: false));

    private static string Keep(string path, Action<string> keep)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = $"{path}.damaged-{stamp}";
        for (var n = 2; ; n++)
        {
            try
            {
                keep(name);
                return $"kept as '{name}'";
            }
            catch (IOException) when (File.Exists(name) && n < 1000)
            {
                name = $"{path}.damaged-{stamp}-{n}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"no copy could be kept: {e.Message}";
            }
        }
    }
}
