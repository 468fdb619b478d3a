using Wire.Files;

namespace Host;

/// The run's hold on its data folder, and whether the folder is still the one held: asked where
/// the run saves (its preferences, and each line of its backend, which tells what fails with its
/// files), never in each frame. The first time it is not, the loss is told at once in one line
/// and the run is to stop: nothing more of it can be kept.
internal sealed class DataFolderHold(FolderLock held, string path, Action<string> tell) : IDisposable
{
    private int _lost;

    /// The data folder as the run was given it.
    public string Path { get; } = path;

    /// The folder was found gone: removed, moved away or replaced.
    public bool Lost => Volatile.Read(ref _lost) != 0;

    /// True while the folder is still the one held; from any thread.
    public bool Kept()
    {
        if (Lost) return false;
        if (held.IsAtPath) return true;
        if (Interlocked.Exchange(ref _lost, 1) == 0)
            tell($"data folder {Path} is gone (removed, moved or replaced under the run): nothing more can be kept, so the run stops");
        return false;
    }

    public void Dispose() => held.Dispose();
}
