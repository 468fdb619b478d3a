/*
 * Goes over the wire by name; Private is the default value.
 */
namespace Wire.Models;

using System.Text.Json.Serialization;

[JsonConverter(typeof(JsonStringEnumConverter<UserDataPermission>))]
public enum UserDataPermission
{
    Private,
    Public,
}
