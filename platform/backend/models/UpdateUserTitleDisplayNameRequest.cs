namespace Platform.Backend.Models;

public sealed class UpdateUserTitleDisplayNameRequest
{
    public string? DisplayName;
}
