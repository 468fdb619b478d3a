using System.Text.Json;
using Backend.Local;

namespace BackendServer;

internal static class SettingsFile
{
    /// The title settings in the file; one that cannot be read or does not hold them is an
    /// InvalidDataException whose one-line message names the file and says why.
    public static TitleSettings Read(string path)
    {
        try
        {
            return TitleSettings.FromFile(path);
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
