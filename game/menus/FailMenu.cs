/// The failure panel's reward, and the way back into the level.
public sealed class FailMenu : ResultMenu
{
    private protected override string Placement => "failReward";

    // Nothing to triple: the ads are not even asked.
    private protected override bool OffersTripling() => coinsEarned > 0 && Rewards.IsRewardedReady();

    public void OnReplayButton() => canvasmanager.Instance!.RetryMethod();
}
