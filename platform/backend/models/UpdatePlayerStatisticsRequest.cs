namespace Platform.Backend.Models;

public sealed class UpdatePlayerStatisticsRequest
{
    public List<StatisticUpdate>? Statistics;
}
