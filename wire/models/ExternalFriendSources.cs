namespace Wire.Models;

using System.Text.Json.Serialization;

/// On the wire a name or a comma-separated list of names ("Steam,Facebook").
[Flags]
[JsonConverter(typeof(JsonStringEnumConverter<ExternalFriendSources>))]
public enum ExternalFriendSources
{
    None = 0,
    Steam = 1,
    Facebook = 2,
    Xbox = 4,
    Psn = 8,
    All = 16,
}
