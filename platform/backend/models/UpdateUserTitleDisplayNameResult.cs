namespace Platform.Backend.Models;

public sealed class UpdateUserTitleDisplayNameResult
{
    public string? DisplayName;
}
