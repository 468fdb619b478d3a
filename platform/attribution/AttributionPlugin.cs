using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using Engine;

namespace Platform.Attribution;

/// Stand-in for the attribution service's plugin: it sends nothing anywhere; it records each
/// initialise, start and event in memory and appends it as one JSON line to its journal file.
/// Sending is fire and forget, from any thread.
public sealed class AttributionPlugin
{
    /// Far above what a run adds to the journal; a longer one is kept aside unread and begun anew.
    public const int MaxFileBytes = 16 * 1024 * 1024;

    // JSON lines: a byte-order mark in front of the first record would make it unreadable.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly Lock SharedGate = new();
    private static AttributionPlugin? _shared;

    private readonly Lock _lock = new();
    private readonly AttributionOptions _options;
    private readonly List<AttributionRecord> _records = new();
    private bool _writeFailed;
    private int _unwritten;
    private bool _journalChecked;

    public AttributionPlugin(AttributionOptions? options = null) => _options = options ?? new AttributionOptions();

    /// The plugin the application talks to; the host may replace it before the application boots.
    /// Setting null drops it; the next use makes one with the default options.
    [AllowNull]
    public static AttributionPlugin Shared
    {
        get
        {
            lock (SharedGate) return _shared ??= new AttributionPlugin();
        }
        set
        {
            lock (SharedGate) _shared = value;
        }
    }

    public bool IsInitialized { get; private set; }

    public bool IsStarted { get; private set; }

    /// Kept in memory only.
    public string? DevKey { get; private set; }

    public string FilePath => DataFolder.PathOf(_options.DataFolder, _options.FileName);

    /// Records that could not be added to the journal file.
    public int Unwritten
    {
        get
        {
            lock (_lock) return _unwritten;
        }
    }

    public IReadOnlyList<AttributionRecord> Records
    {
        get
        {
            lock (_lock) return _records.ToArray();
        }
    }

    public void Initialize(string devKey, string? appId = null)
    {
        lock (_lock)
        {
            DevKey = devKey;
            IsInitialized = true;
        }
        Record(AttributionRecordKind.Initialize, null, appId == null ? [] : [new("appId", appId)]);
    }

    public void Start()
    {
        lock (_lock) IsStarted = true;
        Record(AttributionRecordKind.Start, null, []);
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string?> values)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(values);
        Record(AttributionRecordKind.Event, eventName, values.ToArray());
    }

    /// Forgets what was recorded in memory; the journal file stays.
    public void Clear()
    {
        lock (_lock) _records.Clear();
    }

    private void Record(AttributionRecordKind kind, string? eventName, KeyValuePair<string, string?>[] values)
    {
        var record = new AttributionRecord(DateTime.UtcNow, kind, eventName, values);
        lock (_lock)
        {
            _records.Add(record);
            Append(record);
        }
    }

    private void Append(AttributionRecord record)
    {
        if (_options.FolderKept?.Invoke() == false)
        {
            _unwritten++;
            return;
        }
        var path = FilePath;
        try
        {
            // A folder the host holds is there from the start: one gone meanwhile is not made again.
            if (_options.FolderKept == null) Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (!_journalChecked)
            {
                SetAsidePastBound(path);
                DropByteOrderMark(path);
                _journalChecked = true;
            }
            File.AppendAllText(path, ToJsonLine(record), Utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The journal is a record for people; a full disk must not stop the game.
            _unwritten++;
            if (_writeFailed) return;
            _writeFailed = true;
            Log.Warning("Attribution: cannot write " + path + ": " + e.Message);
        }
    }

    private static void SetAsidePastBound(string path)
    {
        if (!File.Exists(path) || BoundedFile.Exceeds(path, MaxFileBytes) is not { } held) return;
        Log.Warning($"Attribution: {path} holds {held}; {DamagedFile.MoveAside(path)}, a new journal is begun");
    }

    /// Earlier versions began the journal with one; the lines after it are kept as they are.
    /// Only the mark is read: a journal grows with every run and is never read whole.
    private static void DropByteOrderMark(string path)
    {
        if (!File.Exists(path)) return;
        var mark = Encoding.UTF8.Preamble;
        var temporary = path + ".tmp";
        using (var journal = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            var start = new byte[mark.Length];
            if (journal.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) < start.Length || !start.AsSpan().SequenceEqual(mark)) return;
            using var copy = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None);
            journal.CopyTo(copy);
        }
        File.Move(temporary, path, overwrite: true);
    }

    internal static string ToJsonLine(AttributionRecord record)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", record.Time);
            json.WriteString("kind", record.Kind.ToString().ToLowerInvariant());
            if (record.EventName != null) json.WriteString("name", record.EventName);
            json.WriteStartObject("values");
            foreach (var (name, value) in record.Values)
            {
                if (value == null) json.WriteNull(name);
                else json.WriteString(name, value);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
