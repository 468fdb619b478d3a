using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Platform.Notifications;

// The centre's file: written whole to a temporary file and moved over the old one.
public sealed partial class NotificationCentre
{
    private StoredState? _state;

    public string FilePath => DataFolder.PathOf(_options.DataFolder, _options.FileName);

    private StoredState State => _state ??= Load();

    private StoredState Load()
    {
        var path = FilePath;
        if (!File.Exists(path)) return new StoredState();
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), StorageJson.Default.StoredState) ?? new StoredState();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("NotificationCentre: cannot read " + path + ", starting empty: " + e.Message);
            return new StoredState();
        }
    }

    private void Save()
    {
        var path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(State, StorageJson.Default.StoredState));
            File.Move(temporary, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("NotificationCentre: cannot write " + path + ": " + e.Message);
        }
    }

    // Generated at build time: the reflection serializer's first use would cost a cold start-up
    // more than everything else the centre does.
    [JsonSourceGenerationOptions(WriteIndented = true)]
    [JsonSerializable(typeof(StoredState))]
    private sealed partial class StorageJson : JsonSerializerContext;

    private sealed class StoredState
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
