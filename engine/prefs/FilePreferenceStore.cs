namespace Engine;

/// Preferences saved whole to one file. The file is read once, when the store is made; Set only
/// changes memory and Save writes everything (the host saves on quit). A save goes to a temporary
/// file in the same folder that is then renamed over the old one, so a crash leaves either the old
/// file or the new one, never a torn one; what killed saves left is cleared when the next store is
/// made. A damaged file is copied beside under a dated name, reported with one error line that names
/// the copy, and taken as empty; one past the size bound is moved beside unread. A file that cannot be read is reported once and never written
/// over: the values live in memory only. A failed save is reported once, and the values stay in memory.
public sealed class FilePreferenceStore : TablePreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    /// Far above what the game keeps here; a larger file is damage, moved aside unread.
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private readonly Lock _saveLock = new();

    private readonly Func<string, byte[]>? _read;
    // Set when the file could not be read: saving would replace values that may still be in it.
    private bool _inMemoryOnly;
    private bool _saveFailureTold;
    // What the file holds as far as this store knows: what it read, then what each save wrote.
    private Dictionary<string, PreferenceValue> _onDisk = new(StringComparer.Ordinal);

    public FilePreferenceStore(string path) : this(path, null)
    {
    }

    /// Test seam: reads the file's bytes in place of the bounded read.
    internal FilePreferenceStore(string path, Func<string, byte[]>? read)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        _read = read;
        ClearLeftovers();
        Load();
    }

    public string FilePath { get; }

    /// Test seam: runs after the temporary file is complete and before it is renamed.
    internal Action<string>? BeforeRename { get; set; }

    /// Asked before each save: false once the file's folder can no longer keep it (removed or
    /// replaced under the run, told by whoever asks). A save it refuses writes nothing, so a removed
    /// folder is not made again with a part of the state in it; the values stay in memory, unsaved.
    public Func<bool>? FolderKept { get; init; }

    public override void Save()
    {
        // One save at a time, each writing the state as it was when it began.
        lock (_saveLock)
        {
            if (_inMemoryOnly || FolderKept?.Invoke() == false) return;
            var snapshot = Table.Snapshot();
            var bytes = PreferenceText.TryWrite(snapshot) ?? PreferenceFile.Write(snapshot);
            var folder = Path.GetDirectoryName(FilePath)!;
            // A random name of its own per save: two stores over one file never write the same
            // temporary file (a GUID would do as well, but its first formatting costs milliseconds).
            var temp = Path.Combine(folder, $"{Path.GetFileName(FilePath)}.{Path.GetRandomFileName()}.tmp");
            try
            {
                // A folder held by the caller is there from the start: one gone meanwhile is not made again.
                if (FolderKept == null) Directory.CreateDirectory(folder);
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                BeforeRename?.Invoke(temp);
                File.Move(temp, FilePath, overwrite: true);
                var written = new Dictionary<string, PreferenceValue>(snapshot.Length, StringComparer.Ordinal);
                foreach (var (key, value) in snapshot) written[key] = value;
                _onDisk = written;
                _saveFailureTold = false;
            }
            // A write past the file-size limit (EFBIG) comes as an argument error of the stream.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
            {
                TryDelete(temp);
                // Every set of a value saves: one line for the run, not one per save. A folder gone
                // meanwhile is told by whoever checks it, as the loss it is.
                if (_saveFailureTold || FolderKept?.Invoke() == false) return;
                _saveFailureTold = true;
                Log.Error($"Preferences file '{FilePath}' could not be saved: {e.Message.TrimEnd('.')}; the values stay in memory, later failures are not told");
            }
        }
    }

    public override IReadOnlyList<string> Unsaved
    {
        get
        {
            var snapshot = Table.Snapshot();
            lock (_saveLock)
            {
                var keys = new List<string>();
                var inMemory = new HashSet<string>(StringComparer.Ordinal);
                foreach (var (key, value) in snapshot)
                {
                    inMemory.Add(key);
                    if (!_onDisk.TryGetValue(key, out var kept) || kept != value) keys.Add(key);
                }
                foreach (var key in _onDisk.Keys)
                    if (!inMemory.Contains(key)) keys.Add(key);
                keys.Sort(StringComparer.Ordinal);
                return keys;
            }
        }
    }

    private void Load()
    {
        byte[]? bytes;
        var tooLarge = "";
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = _read != null ? _read(FilePath) : BoundedFile.Read(FilePath, MaxFileBytes, out tooLarge);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _inMemoryOnly = true;
            Log.Error($"Preferences file '{FilePath}' could not be read: {e.Message.TrimEnd('.')}; playing on in memory, nothing will be saved over it");
            return;
        }
        if (bytes == null)
        {
            Log.Error($"Preferences file '{FilePath}' is damaged and was taken as empty: {tooLarge}; {DamagedFile.MoveAside(FilePath)}");
            return;
        }
        var values = PreferenceText.TryRead(bytes);
        var problem = "";
        if (values != null || PreferenceFile.TryRead(bytes, out values, out problem))
        {
            Table.Load(values);
            _onDisk = values;
            return;
        }
        Log.Error($"Preferences file '{FilePath}' is damaged and was taken as empty: {problem}; {DamagedFile.KeepCopy(FilePath, bytes)}");
    }

    // The temporary files of saves that never reached their rename.
    private void ClearLeftovers()
    {
        string[] leftovers;
        try
        {
            leftovers = Directory.GetFiles(Path.GetDirectoryName(FilePath)!, Path.GetFileName(FilePath) + ".*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var leftover in leftovers) TryDelete(leftover);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a leftover; the next save uses a new name.
        }
    }
}
