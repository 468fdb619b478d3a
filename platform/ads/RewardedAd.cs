namespace Platform.Ads;

public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdNetwork network, string unitId) : base(network, unitId)
    {
    }

    /// Raised just before the close of an ad watched to the end.
    public event Action? RewardEarned;

    public override AdFormat Format => AdFormat.Rewarded;

    internal override void RaiseEnd(bool watchedToEnd)
    {
        if (watchedToEnd) RewardEarned?.Invoke();
        base.RaiseEnd(watchedToEnd);
    }
}
