/*
 * Plain serializable data: two text fields, each null until something sets it.
 */
namespace Wire.Models;

[Serializable]
public sealed class UserTitleInfo
{
    public string? DisplayName;
    public string? AvatarUrl;
}
