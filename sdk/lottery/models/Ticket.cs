namespace VelmoranthSDK.Lottery.Models;

[Serializable]
public sealed class Ticket
{
    public int id;
    public List<int> numbers = new();
}
