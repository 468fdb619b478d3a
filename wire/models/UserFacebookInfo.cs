/*
 * Holds the Facebook identity within UserAccountInfo; null members are omitted.
 */
namespace Wire.Models;

[Serializable]
public sealed class UserFacebookInfo
{
    public string? FacebookId;
    public string? FullName;
}
