namespace Platform.Ads;

public enum ViewerChoice
{
    /// The ad plays to its end; a rewarded ad earns its reward, then closes.
    WatchToEnd = 0,

    /// The viewer closes the ad halfway through, before any reward.
    CloseEarly = 1,
}
