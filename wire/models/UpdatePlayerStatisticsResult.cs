/*
 * Has no members, so nothing but an empty object is written.
 */
namespace Wire.Models;

public sealed class UpdatePlayerStatisticsResult
{
}
