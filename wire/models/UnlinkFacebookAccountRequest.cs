/*
 * Has no members: the request's JSON body is an empty object.
 */
namespace Wire.Models;

public sealed class UnlinkFacebookAccountRequest
{
}
