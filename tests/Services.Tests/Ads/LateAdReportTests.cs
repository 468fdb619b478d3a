using System.Reflection;
using Platform.Ads;
using Ulvenca.AdmobAdsManager;
using Ulvenca.Core;

namespace Services.Tests.Ads;

/// The simulated network never reports late, so these tests raise an earlier ad's report
/// themselves, as a plugin may do while a newer show is on screen: it must change nothing.
[Collection(StaticStateCollection.Name)]
public sealed class LateAdReportTests
{
    [Theory]
    [InlineData("FailedToShow")]
    [InlineData("RewardEarned")]
    [InlineData("Closed")]
    public void A_late_report_of_an_earlier_rewarded_ad_leaves_the_show_on_screen_its_own_outcome(string report)
    {
        using var rig = new AdsRig(new AdNetworkOptions { Viewer = ViewerChoice.CloseEarly });
        var ads = rig.Start();
        rig.Seconds(3);
        var first = ads.ShowRewarded("first");
        var earlier = Showing<RewardedAd>(ads, "_showingRewardedAd");
        rig.Run(first);
        rig.Events.Clear();

        var second = ads.ShowRewarded("second");
        rig.Steps(5);
        Raise(earlier, report);
        var settled = rig.Run(second);

        Assert.Equal(RewardedShowResult.Canceled, settled.Value);
        Assert.Equal("attempt:second,started:second,closed:second", rig.Shows());
    }

    [Theory]
    [InlineData("FailedToShow")]
    [InlineData("Closed")]
    public void A_late_report_of_an_earlier_interstitial_leaves_the_show_on_screen_its_own_outcome(string report)
    {
        using var rig = new AdsRig();
        var ads = rig.Start();
        rig.Seconds(1);
        var first = ads.ShowInterstitial("first");
        var earlier = Showing<InterstitialAd>(ads, "_showingInterstitialAd");
        rig.Run(first);
        rig.Seconds(1);
        rig.Events.Clear();

        var second = new Cloud.Settled(ads.ShowInterstitial("second"));
        rig.Steps(5);
        Raise(earlier, report);
        rig.Steps(5);
        var early = second.Done;
        rig.Seconds(2);

        Assert.False(early);
        Assert.True(second.Done);
        Assert.Null(second.Error);
        Assert.Equal(["interstitial"], rig.Events);
    }

    private static T Showing<T>(AdmobAdsManager ads, string field) =>
        (T)typeof(AdmobAdsManager).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(ads)!;

    /// Calls the handlers of the ad's event as the network does, message and all.
    private static void Raise(FullScreenAd ad, string report)
    {
        var field = FindEventField(ad.GetType(), report);
        var handlers = (Delegate)field.GetValue(ad)!;
        handlers.DynamicInvoke(handlers is Action<string> ? ["late " + report] : []);
    }

    private static FieldInfo FindEventField(Type? type, string name)
    {
        for (; type != null; type = type.BaseType)
        {
            var field = type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field != null) return field;
        }
        throw new MissingFieldException(name);
    }
}
