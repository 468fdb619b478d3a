/*
 * Has no members, so its JSON is an empty object.
 */
namespace Wire.Models;

public sealed class LinkFacebookAccountResult
{
}
