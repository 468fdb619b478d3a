/*
 * Turns analytics calls into text lines, so tests can compare what several back-ends received and
 * in which order. Each logging method formats its arguments and passes them to Add, which puts the
 * module's name in front and appends to one static list. The purchase and ad lines also end with
 * what Flag reads from the preferences during the call.
 */
using Engine;
using Ulvenca.AnalyticsHub;
using Ulvenca.Core;

namespace Services.Tests.Periphery;

/// A back-end that writes each call, with whether the first-time flags were set at that moment,
/// to the shared list; its start-up waits for Gate when one is set.
internal sealed class RecordingBackend : BehaviourModule, IAnalyticsManager
{
    /// <summary>
    /// Static, so it outlives each instance and test. This class only appends, so lines stay until
    /// a caller clears them.
    /// </summary>
    public static readonly List<string> Calls = new();

    /// <summary>
    /// Read when initialization starts, so it has to be set before then.
    /// </summary>
    public Promise? Gate { get; set; }

    public void LogEvent(string eventName, (string, object?)[] args) => Add("event " + eventName);

    public void LogPurchase(string productId, string currencyCode, decimal price, string transactionId) =>
        Add($"purchase {productId} {currencyCode} {price} {transactionId} {Flag(AnalyticsHub.MADE_PURCHASE)}");

    public void LogFirstPurchase(string productId) => Add("first purchase " + productId + " " + Flag(AnalyticsHub.MADE_PURCHASE));

    public void LogRewardedVideoStarted(string placementId) => Add("started " + placementId);

    public void LogFirstAdWatched(string placementId) => Add("first rewarded " + placementId + " " + Flag(AnalyticsHub.WATCHED_AD));

    public void LogRewardedVideoSuccess(string placementId) => Add("rewarded " + placementId + " " + Flag(AnalyticsHub.WATCHED_AD));

    public void LogRewardedVideoAttemptToShow(string placementId) => Add("attempt " + placementId);

    public void LogInterstitialWatched() => Add("interstitial");

    public void LogRewardedVideoError(string placementId, string errorType, string errorCode) =>
        Add($"error {placementId} {errorType} {errorCode}");

    public void LogLevelUp(int level) => Add("level " + level);

    protected override IPromise GetInitPromise()
    {
        // Written before the gate is returned, so the line marks the start of initialization, not
        // its end.
        Add("init " + Name);
        return Gate ?? Promise.Resolved();
    }

    private void Add(string call) => Calls.Add(Name + ": " + call);

    /// <summary>
    /// Only the presence of the key counts, not its value.
    /// </summary>
    private static string Flag(string key) => Preferences.HasKey(key) ? "flagged" : "unflagged";
}
