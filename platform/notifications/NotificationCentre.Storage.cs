using System.Text.Json;
using Engine;

namespace Platform.Notifications;

// The centre's file: written whole to a temporary file and moved over the old one.
public sealed partial class NotificationCentre
{
    /// Far above what the centre keeps here; a larger file is damage, moved aside unread.
    public const int MaxFileBytes = 1024 * 1024;

    private StoredState? _state;
    private volatile bool _unsaved;

    public string FilePath => DataFolder.PathOf(_options.DataFolder, _options.FileName);

    /// The last save did not reach the file: what the centre holds now is in memory only.
    public bool Unsaved => _unsaved;

    private StoredState State => _state ??= Load();

    private StoredState Load()
    {
        var path = FilePath;
        if (!File.Exists(path)) return new StoredState();
        try
        {
            var text = BoundedFile.ReadText(path, MaxFileBytes, out var tooLarge);
            if (text != null) return StoredState.Read(text);
            Log.Warning($"NotificationCentre: {path} is damaged ({tooLarge}); {DamagedFile.MoveAside(path)}, starting empty");
            return new StoredState();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("NotificationCentre: cannot read " + path + ", starting empty: " + e.Message);
            return new StoredState();
        }
    }

    private void Save()
    {
        if (_options.FolderKept?.Invoke() == false)
        {
            _unsaved = true;
            return;
        }
        var path = FilePath;
        try
        {
            // A folder the host holds is there from the start: one gone meanwhile is not made again.
            if (_options.FolderKept == null) Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, State.Write());
            File.Move(temporary, path, true);
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unsaved = true;
            Log.Warning("NotificationCentre: cannot write " + path + ": " + e.Message);
        }
    }

    private sealed partial class StoredState
    {
        public int NextId { get; set; } = 1;

        public List<LocalNotificationChannel> Channels { get; set; } = new();

        public List<StoredNotification> Notifications { get; set; } = new();
    }

    private sealed class StoredNotification
    {
        public int Id { get; set; }

        public string Channel { get; set; } = "";

        public LocalNotification Notification { get; set; } = new();

        public bool Displayed { get; set; }

        public NotificationIntent ToIntent() => new(Id, Channel, Notification);
    }
}
