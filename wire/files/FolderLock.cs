namespace Wire.Files;

/// A data folder held by one process at a time: an operating-system lock on a file in it, which
/// the system lets go when the process ends, however it ends, so a killed run never blocks the next.
public sealed class FolderLock : IDisposable
{
    public const string FileName = ".lock";

    // EWOULDBLOCK where the lock is an flock; a sharing violation where it is a share mode.
    private const int WouldBlock = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    private readonly FileStream _stream;

    private FolderLock(FileStream stream) => _stream = stream;

    /// The folder's lock, or null when another holder has it. A folder that cannot take the file
    /// throws as the file system does (IOException, UnauthorizedAccessException).
    public static FolderLock? TryTake(string folder)
    {
        try
        {
            return new FolderLock(new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult is WouldBlock or SharingViolation)
        {
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
