namespace Wire.Models;

/// A null value in Data removes that key, as KeysToRemove does.
public sealed class UpdateUserDataRequest
{
    public Dictionary<string, string?>? Data;
    public List<string>? KeysToRemove;
    public UserDataPermission? Permission;
}
