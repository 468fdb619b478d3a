/*
 * Has no members, so the answer serializes as an empty object.
 */
namespace Wire.Models;

public sealed class UnlinkFacebookAccountResult
{
}
