namespace VelmoranthSDK.Lottery.Configs;

[Serializable]
public sealed class SlotMachineReward
{
    public int chance;
    public float multiplier;
}
