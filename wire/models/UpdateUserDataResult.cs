/*
 * Answers a user data update with the data's unsigned version number.
 */
namespace Wire.Models;

public sealed class UpdateUserDataResult
{
    public uint DataVersion;
}
