/*
 * Holds the custom identifier within UserAccountInfo, omitted when null.
 */
namespace Wire.Models;

[Serializable]
public sealed class UserCustomIdInfo
{
    public string? CustomId;
}
