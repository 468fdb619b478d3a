/*
 * Answers a display name update with a name, omitted when null.
 */
namespace Wire.Models;

public sealed class UpdateUserTitleDisplayNameResult
{
    public string? DisplayName;
}
