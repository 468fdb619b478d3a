using System.Text.Json;
using System.Text.Json.Serialization;

namespace Backend.Local;

/// The title's settings that decide what its clients may do. Each is off unless set, as on a new
/// title of the service.
public sealed class TitleSettings
{
    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        // A misspelt setting would silently stay off.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// The service's "Allow client to post player statistics".
    public bool AllowClientToPostPlayerStatistics { get; init; }

    public static TitleSettings FromJson(string json) => TitleSettingsReader.TryRead(json) ?? FromJsonBySerializer(json);

    internal static TitleSettings FromJsonBySerializer(string json) =>
        JsonSerializer.Deserialize<TitleSettings>(json, ReadOptions) ?? throw new ArgumentException("Title settings must be a JSON object", nameof(json));

    public static TitleSettings FromFile(string path) => FromJson(File.ReadAllText(path));
}
