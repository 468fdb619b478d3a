namespace Platform.Backend.Models;

public sealed class UpdateUserDataResult
{
    public uint DataVersion;
}
