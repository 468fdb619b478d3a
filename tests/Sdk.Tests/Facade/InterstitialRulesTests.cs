using VelmoranthSDK;

namespace Sdk.Tests.Facade;

[Collection(StaticStateCollection.Name)]
public sealed class InterstitialRulesTests : IDisposable
{
    private readonly SdkDoublesRig _sdk = new();

    public void Dispose() => _sdk.Dispose();

    private void Start(int refused, int watched, bool interstitialSucceeds = true, string country = "US")
    {
        var config = new VelmoranthConfig
        {
            customCountries = ["RU"],
            customInterstitialsConfig = new VelmoranthConfig.InterstitialsConfig { adFrequencyAfterRewardedAdRefused = 5, adFrequencyAfterRewardedAd = 5 },
            defaultInterstitialsConfig = new VelmoranthConfig.InterstitialsConfig
            {
                adFrequencyAfterRewardedAdRefused = refused,
                adFrequencyAfterRewardedAd = watched,
            },
        };
        _sdk.WithConfig(config).UseAll().Started();
        _sdk.Wallet.Country = country;
        _sdk.Ads.InterstitialSucceeds = interstitialSucceeds;
    }

    private static string Refuse()
    {
        var outcome = "pending";
        Velmoranth.ShowInterstitialAfterRewardedAdRefused().Then(() => outcome = "shown", e => outcome = e.Message);
        return outcome;
    }

    [Theory]
    [InlineData(1, true, "shown|shown|shown")]
    [InlineData(2, true, "Frequency counter is in progress. 1/2. Skipping...|shown|Frequency counter is in progress. 1/2. Skipping...|shown")]
    [InlineData(3, true, "Frequency counter is in progress. 1/3. Skipping...|Frequency counter is in progress. 2/3. Skipping...|shown")]
    [InlineData(0, true, "Frequency counter is zero. Skipping...|Frequency counter is zero. Skipping...")]
    [InlineData(-1, true, "Frequency counter is zero. Skipping...")]
    [InlineData(2, false, "Frequency counter is in progress. 1/2. Skipping...|no fill|no fill")]
    public void Refusals_show_an_interstitial_every_nth_call(int frequency, bool interstitialSucceeds, string expected)
    {
        Start(frequency, 1, interstitialSucceeds);
        var calls = expected.Split('|').Length;

        var outcomes = Enumerable.Range(0, calls).Select(_ => Refuse()).ToList();

        Assert.Equal(expected.Split('|'), outcomes);
    }

    [Theory]
    [InlineData(1, true, "true false", "true false", 2)]
    [InlineData(2, true, "true true true true", "true true true true", 2)]
    [InlineData(0, true, "true false", "true false", 0)]
    [InlineData(1, false, "true false", "true false", 0)]
    public void Rewarded_ads_that_ask_for_it_are_followed_by_an_interstitial_every_nth_result(
        int frequency, bool showInterstitialAfter, string rewarded, string expected, int interstitials)
    {
        Start(1, frequency);
        foreach (var result in rewarded.Split(' ')) _sdk.Ads.RewardedResults.Enqueue(bool.Parse(result));

        var results = rewarded.Split(' ').Select(_ =>
        {
            bool? shown = null;
            Velmoranth.ShowRewardedAd("winReward", showInterstitialAfter).Done(r => shown = r);
            return shown.ToString()!.ToLowerInvariant();
        }).ToList();

        Assert.Equal(expected.Split(' '), results);
        Assert.Equal(interstitials, _sdk.Ads.Shown.Count(s => s == "interstitial winReward"));
    }

    [Fact]
    public void A_failed_interstitial_after_a_rewarded_ad_is_tried_again_on_the_next_result()
    {
        Start(1, 2, interstitialSucceeds: false);
        for (var i = 0; i < 3; i++) _sdk.Ads.RewardedResults.Enqueue(true);

        for (var i = 0; i < 3; i++) Velmoranth.ShowRewardedAd(null, true);

        Assert.Equal(["rewarded general_ad", "rewarded general_ad", "interstitial general_ad", "rewarded general_ad", "interstitial general_ad"],
            _sdk.Ads.Shown);
    }

    [Theory]
    [InlineData("RU", "Frequency counter is in progress. 1/5. Skipping...")]
    [InlineData("ru", "shown")]
    [InlineData("US", "shown")]
    public void Listed_countries_get_the_custom_rules_by_exact_spelling(string country, string firstOutcome)
    {
        Start(1, 1, country: country);

        Assert.Equal(firstOutcome, Refuse());
    }

    [Fact]
    public void Removed_ads_hide_the_banner_for_good_and_refuse_interstitials_but_not_rewarded_ads()
    {
        Start(1, 1);
        Velmoranth.SetBannerShown(true);
        Assert.True(Velmoranth.IsBannerShown.Value);

        Velmoranth.SetAdsRemoved(() => true);
        Assert.False(Velmoranth.IsBannerShown.Value);
        Velmoranth.SetBannerShown(true);
        Assert.False(Velmoranth.IsBannerShown.Value);

        string? error = null;
        Velmoranth.ShowInterstitial().Catch(e => error = e.Message);
        Assert.Equal("Ads are removed!", error);
        _sdk.Ads.RewardedResults.Enqueue(true);
        var rewarded = false;
        Velmoranth.ShowRewardedAd().Done(r => rewarded = r);
        Assert.True(rewarded);
        Assert.DoesNotContain("interstitial general_ad", _sdk.Ads.Shown);
    }
}
