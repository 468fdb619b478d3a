namespace VelmoranthSDK.Lottery.Configs;

[Serializable]
public sealed class SlotMachineConfig
{
    public List<SlotMachineReward> slots = new();
}
