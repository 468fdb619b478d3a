/*
 * Carries several statistics in one call, one StatisticUpdate for each.
 */
namespace Wire.Models;

public sealed class UpdatePlayerStatisticsRequest
{
    public List<StatisticUpdate>? Statistics;
}
