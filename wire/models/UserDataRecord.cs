/*
 * Holds one user data entry; a null Permission is left out.
 */
namespace Wire.Models;

public sealed class UserDataRecord
{
    public string? Value;
    public DateTime LastUpdated;
    public UserDataPermission? Permission;
}
