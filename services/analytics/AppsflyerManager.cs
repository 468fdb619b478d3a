using System.Globalization;
using Engine;
using Platform.Attribution;
using Ulvenca.Core;
using Ulvenca.Services;

namespace Ulvenca.Appsflyer;

/// The attribution back-end: the only one that sends anything. Every value sent is a text.
public sealed class AppsflyerManager : SilentAnalyticsManager
{
    [Serialized] private string devKey = "";
    [Serialized] private string iOSAppId = "";
    [Serialized] private bool trackCustomEvents = true;

    /// Set on the hub's template, from the application's settings.
    public string DevKey
    {
        get => devKey;
        internal set => devKey = value;
    }

    public string IOSAppId
    {
        get => iOSAppId;
        internal set => iOSAppId = value;
    }

    public bool TrackCustomEvents
    {
        get => trackCustomEvents;
        internal set => trackCustomEvents = value;
    }

    private static AttributionPlugin Plugin => AttributionPlugin.Shared;

    public override void LogEvent(string eventName, (string, object?)[] args)
    {
        if (!trackCustomEvents) return;
        var values = new Dictionary<string, string?>();
        foreach (var (name, value) in args) values.TryAdd(name, value == null ? null : Convert.ToString(value, CultureInfo.InvariantCulture));
        Plugin.SendEvent(eventName, values);
    }

    public override void LogPurchase(string productId, string currencyCode, decimal price, string transactionId)
    {
        var priceText = price.ToString(CultureInfo.InvariantCulture);
        Send("af_purchase", ("af_content_id", productId), ("af_price", priceText), ("af_currency", currencyCode), ("af_revenue", priceText));
    }

    public override void LogRewardedVideoSuccess(string placementId) =>
        Send("af_ad_view", ("af_adrev_ad_type", placementId), ("af_currency", "USD"), ("af_revenue", "0.01"));

    public override void LogInterstitialWatched() => Send("interstitial_watched", ("af_currency", "USD"), ("af_revenue", "0.006"));

    public override void LogLevelUp(int level) => Send("af_level_achieved", ("af_level", level.ToString(CultureInfo.InvariantCulture)));

    protected override IPromise GetInitPromise()
    {
        var plugin = Plugin;
        plugin.Initialize(devKey);
        plugin.Start();
        Log.Info("Appsflyer initialized");
        return Promise.Resolved();
    }

    private static void Send(string eventName, params (string Name, string? Value)[] values)
    {
        var map = new Dictionary<string, string?>();
        foreach (var (name, value) in values) map[name] = value;
        Plugin.SendEvent(eventName, map);
    }
}
