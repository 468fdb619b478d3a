namespace Ulvenca.Core;

/// A rewarded ad that failed to load ("failed_to_load") or to show ("failed_showing").
public struct RewardedAdErrorArgs
{
    public string placementId;
    public string errorType;
    public string errorMessage;

    public RewardedAdErrorArgs(string placementId, string errorType, string errorMessage)
    {
        this.placementId = placementId;
        this.errorType = errorType;
        this.errorMessage = errorMessage;
    }
}
