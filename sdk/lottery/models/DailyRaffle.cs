namespace VelmoranthSDK.Lottery.Models;

/// A drawn raffle; the timestamp is in Unix seconds.
[Serializable]
public sealed class DailyRaffle
{
    public int id;
    public List<int> numbers = new();
    public long timestamp;
}
