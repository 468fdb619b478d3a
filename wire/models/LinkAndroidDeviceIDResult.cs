/*
 * Has no members, so it is written as an empty object.
 */
namespace Wire.Models;

public sealed class LinkAndroidDeviceIDResult
{
}
