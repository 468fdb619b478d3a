using System.Runtime.InteropServices;

namespace Backend.Server;

/// The file descriptors this process may still open: its soft open-files limit (which the runtime
/// has raised to the hard one at start) less those it holds. Every connection is one; so are the
/// database's files.
internal static partial class OpenFiles
{
    /// Null where the platform does not tell (Windows has no such limit on sockets).
    public static int? Available()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        var noFile = OperatingSystem.IsLinux() ? 7 : 8;
        if (GetRLimit(noFile, out var limit) != 0) return null;
        var held = Held();
        if (held == null) return null;
        return (int)Math.Max(0, (long)Math.Min(limit.Current, int.MaxValue) - held.Value);
    }

    // One entry a descriptor held.
    private static long? Held()
    {
        try
        {
            return Directory.EnumerateFileSystemEntries(OperatingSystem.IsLinux() ? "/proc/self/fd" : "/dev/fd").LongCount();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static partial int GetRLimit(int resource, out RLimit limit);
}
