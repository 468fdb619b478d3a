using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Backend.Local;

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

    public static TitleSettings FromJson(string json) =>
        JsonSerializer.Deserialize<TitleSettings>(json, ReadOptions) ?? throw new ArgumentException("Title settings must be a JSON object", nameof(json));

    /// A file that cannot be read or does not hold the settings is an InvalidDataException whose
    /// one-line message names the file and says why.
    public static TitleSettings FromFile(string path)
    {
        try
        {
            return FromJson(File.ReadAllText(path));
        }
        catch (JsonException e) when (e.Path is ['$', '.', .. var member] && typeof(TitleSettings).GetProperty(member) == null)
        {
            var known = string.Join(", ", typeof(TitleSettings).GetProperties().Select(p => p.Name));
            throw new InvalidDataException($"title settings {path} cannot be used: \"{member}\" is not a setting (the settings: {known})", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            throw new InvalidDataException($"title settings {path} cannot be used: {e.Message.ReplaceLineEndings(" ")}", e);
        }
    }
}
