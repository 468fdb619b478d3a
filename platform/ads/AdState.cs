/*
 * Stages of a full-screen ad; FailedToLoad and Done are final, so a retry needs a new ad.
 */
namespace Platform.Ads;

internal enum AdState
{
    New = 0,
    Loading = 1,
    Loaded = 2,
    FailedToLoad = 3,
    Showing = 4,
    Done = 5,
}
