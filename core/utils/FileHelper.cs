namespace Ulvenca.Core;

public static class FileHelper
{
    /// The packed-file address; a rooted file name replaces the prefix.
    public static string GetStreamingAssetsPath(string fileName) =>
        Path.Combine("jar:file://" + AppContext.BaseDirectory.TrimEnd('/', '\\') + "/!assets/", fileName);
}
