/*
 * Maps keys to user data records, beside the data's unsigned version.
 */
namespace Wire.Models;

public sealed class GetUserDataResult
{
    public Dictionary<string, UserDataRecord>? Data;
    public uint DataVersion;
}
