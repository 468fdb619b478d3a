/*
 * Sets one statistic's value; Version is sent only when given.
 */
namespace Wire.Models;

public sealed class StatisticUpdate
{
    public string? StatisticName;
    public int Value;
    public uint? Version;
}
