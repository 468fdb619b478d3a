/*
 * Has no members and so serializes to an empty object.
 */
namespace Wire.Models;

public sealed class LinkIOSDeviceIDResult
{
}
