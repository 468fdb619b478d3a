using System.Runtime.InteropServices;

namespace Wire.Files;

/// A folder held by one process at a time: an operating-system lock (flock) on the folder itself,
/// not on a file in it, so no file deleted or moved in the folder lets a second holder in; the
/// system lets it go when the process ends, however it ends, so a killed run never blocks the
/// next. Every path to the folder (through a link, or relative) meets the one lock.
public sealed partial class FolderLock : IDisposable
{
    // Linux's values, the same on x64 and arm64.
    private const int OpenReadOnly = 0;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int CurrentFolder = -100;
    private const int EmptyPath = 0x1000;
    private const uint StatType = 0x1;
    private const uint StatInode = 0x100;
    private const int FolderType = 0x4000;
    private const int TypeMask = 0xF000;
    private const int NoSuchEntry = 2;
    private const int Interrupted = 4;
    private const int PermissionDenied = 13;
    private const int WouldBlock = 11;
    private const int NotAFolder = 20;

    private readonly Lock _gate = new();
    private int _descriptor;

    private FolderLock(int descriptor, string path)
    {
        _descriptor = descriptor;
        FolderPath = path;
    }

    /// The folder's path as it was taken (full, links not followed).
    public string FolderPath { get; }

    /// Whether the path still names the folder held: false once the folder has been removed, moved
    /// away or replaced by another. Costs two look-ups of the file system, no more.
    public bool IsAtPath
    {
        get
        {
            lock (_gate)
            {
                ObjectDisposedException.ThrowIf(_descriptor < 0, this);
                if (!Identity(_descriptor, "", EmptyPath, out var held, out _)) return true;
                // Only a path that names nothing, or not a folder, is told as gone; a failure of another
                // kind says nothing about the folder.
                if (!Identity(CurrentFolder, FolderPath, 0, out var named, out var error)) return error is not (NoSuchEntry or NotAFolder);
                return held == named;
            }
        }
    }

    /// The folder's lock, or null when another holder has it. A folder that cannot be opened (missing,
    /// not a folder, not readable) throws as the file system does (IOException, UnauthorizedAccessException).
    public static FolderLock? TryTake(string folder)
    {
        var path = Path.GetFullPath(folder);
        int descriptor;
        do descriptor = open(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec);
        while (descriptor < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        if (descriptor < 0) throw Failure(Marshal.GetLastPInvokeError(), path);
        try
        {
            if (!Identity(descriptor, "", EmptyPath, out var identity, out var error)) throw Failure(error, path);
            if ((identity.Mode & TypeMask) != FolderType) throw Failure(NotAFolder, path);
            int locked;
            do locked = flock(descriptor, LockExclusive | LockNonBlocking);
            while (locked < 0 && Marshal.GetLastPInvokeError() == Interrupted);
            if (locked == 0) return new FolderLock(descriptor, path);
            error = Marshal.GetLastPInvokeError();
            if (error != WouldBlock) throw Failure(error, path);
        }
        catch
        {
            close(descriptor);
            throw;
        }
        close(descriptor);
        return null;
    }

    /// The folder made where it is missing and held for this process alone; or null, with the reason
    /// in one line naming the folder as what: "{what} {folder} is held by {heldBy}", or that it cannot
    /// be made or held.
    public static FolderLock? Take(string folder, string what, string heldBy, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{what} {folder} cannot be made: {Reason(e)}";
            return null;
        }
        try
        {
            var held = TryTake(folder);
            if (held == null) problem = $"{what} {folder} is held by {heldBy}";
            return held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{what} {folder} cannot be held: {Reason(e)}";
            return null;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_descriptor < 0) return;
            close(_descriptor);
            _descriptor = -1;
        }
    }

    private static string Reason(Exception e) => e is UnauthorizedAccessException ? "permission denied" : e.Message.ReplaceLineEndings(" ").Trim();

    private static Exception Failure(int error, string path)
    {
        var message = $"{path}: {Marshal.GetPInvokeErrorMessage(error)}";
        return error switch
        {
            NoSuchEntry => new DirectoryNotFoundException(message),
            PermissionDenied => new UnauthorizedAccessException(message),
            _ => new IOException(message, error),
        };
    }

    // The device and inode that make a file the one it is, and its type; through the descriptor with
    // an empty path, else through the path (links followed).
    private static bool Identity(int folder, string path, int flags, out FileIdentity identity, out int error)
    {
        var status = new byte[256];
        if (statx(folder, path, flags, StatType | StatInode, status) != 0)
        {
            identity = default;
            error = Marshal.GetLastPInvokeError();
            return false;
        }
        identity = new FileIdentity(BitConverter.ToUInt32(status, 136), BitConverter.ToUInt32(status, 140),
            BitConverter.ToUInt64(status, 32), BitConverter.ToUInt16(status, 28));
        error = 0;
        return true;
    }

    // Where struct statx keeps them: stx_mode at 28, stx_ino at 32, stx_dev_major and _minor at 136 and 140.
    private readonly record struct FileIdentity(uint DeviceMajor, uint DeviceMinor, ulong Inode, ushort Mode)
    {
        public bool Equals(FileIdentity other) =>
            DeviceMajor == other.DeviceMajor && DeviceMinor == other.DeviceMinor && Inode == other.Inode;

        public override int GetHashCode() => HashCode.Combine(DeviceMajor, DeviceMinor, Inode);
    }

    // Source-generated and blittable, so the images hold their stubs: taking the folder compiles nothing as the run starts.
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int descriptor, int operation);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int descriptor);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int folder, string path, int flags, uint mask, byte[] status);
}
