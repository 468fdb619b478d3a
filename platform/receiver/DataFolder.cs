using Engine;

namespace Platform;

internal static class DataFolder
{
    /// The given folder, else the engine's persistent data folder at the time of use.
    public static string PathOf(string? folder, string fileName) =>
        Path.Combine(string.IsNullOrEmpty(folder) ? AppHost.PersistentDataPath : folder, fileName);
}
