/*
 * Carries the display name to set; a null one is omitted.
 */
namespace Wire.Models;

public sealed class UpdateUserTitleDisplayNameRequest
{
    public string? DisplayName;
}
