namespace Platform.Backend.Models;

[Serializable]
public sealed class UserCustomIdInfo
{
    public string? CustomId;
}
