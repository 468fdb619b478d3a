/// The win panel's reward; tripling it counts for the multiply-reward quest.
public sealed class WinMenu : ResultMenu
{
    private const string MultiplyQuest = "quest_multiply_reward";

    private protected override string Placement => "winReward";

    private protected override bool OffersTripling() => Rewards.IsRewardedReady();

    private protected override void OnTripled() => Rewards.IncrementQuest(MultiplyQuest, 1);
}
