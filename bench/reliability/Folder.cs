namespace Bench.Reliability;

internal static class Folder
{
    /// The bytes of the files directly in the folder (the database and its log).
    public static long Size(string folder) => Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length);
}
