/*
 * Separates a rewarded ad's success from not ready, canceled and failed.
 */
namespace Ulvenca.Core;

public enum RewardedShowResult
{
    Success = 0,
    NotReady = 1,
    Canceled = 2,
    Error = 3,
}
