/*
 * Goes over the wire by member name, as in "Latest".
 */
namespace Wire.Models;

using System.Text.Json.Serialization;

[JsonConverter(typeof(JsonStringEnumConverter<CloudScriptRevisionOption>))]
public enum CloudScriptRevisionOption
{
    Live,
    Latest,
    Specific,
}
