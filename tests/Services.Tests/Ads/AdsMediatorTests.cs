using Ulvenca.AdsMediator;
using Ulvenca.Core;
using Ulvenca.ResourcesManager;

namespace Services.Tests.Ads;

[Collection(StaticStateCollection.Name)]
public sealed class AdsMediatorTests : IDisposable
{
    private readonly AdsRig _rig = new();

    public AdsMediatorTests()
    {
        ModuleTypes.RegisterInterface<IAdsManager>();
        ModuleTypes.Register<ScriptedAdsManager>();
        ModuleTypes.Register<AdsMediator>();
        ModuleTypes.Register<ResourcesManager>();
    }

    public void Dispose() => _rig.Dispose();

    private static ModuleLink Link<T>() => ModuleLink.Create(typeof(T), typeof(IAdsManager), null, null);

    private AdsMediator Start(params ModuleLink[] links)
    {
        _rig.World.Resources.Register("Ads/AdsMediatorConfig", new AdsMediatorConfig { enableDebugLog = true, adManagers = [.. links] });
        var mediator = new AdsMediator(Ulvenca.Core.Link.Create<ModuleConfigLink>("Ads/AdsMediatorConfig"));
        mediator.SetUp(_rig.App);
        _rig.Listen(mediator);
        mediator.Init();
        return mediator;
    }

    private (AdsMediator mediator, ScriptedAdsManager first, ScriptedAdsManager second) StartTwo()
    {
        var mediator = Start(Link<ScriptedAdsManager>(), Link<ScriptedAdsManager>());
        _rig.App.ReleaseAll();
        var managers = mediator.Managers.Cast<ScriptedAdsManager>().ToArray();
        return (mediator, managers[0], managers[1]);
    }

    [Fact]
    public void Managers_are_created_one_after_another_in_order_and_entries_that_give_no_ad_manager_are_skipped()
    {
        var missing = new ModuleLink { implementationType = "Nowhere.Missing, Services" };
        var mediator = Start(Link<ScriptedAdsManager>(), missing, Link<ResourcesManager>(), Link<AdsMediator>(), Link<ScriptedAdsManager>());
        var steps = new List<(int pending, int requested, PromiseState state)>();

        for (var i = 0; i < 4; i++)
        {
            steps.Add((_rig.App.PendingRequests, _rig.App.Requested.Count, mediator.InitPromise!.CurrentState));
            _rig.App.ReleaseNext();
        }

        Assert.Equal(
            [(1, 1, PromiseState.Pending), (1, 2, PromiseState.Pending), (1, 3, PromiseState.Pending), (1, 4, PromiseState.Pending)], steps);
        Assert.Equal(["ScriptedAdsManager", "Missing", "ResourcesManager", "ScriptedAdsManager"], _rig.App.Requested);
        Assert.Equal(PromiseState.Resolved, mediator.InitPromise!.CurrentState);
        Assert.Equal(2, mediator.Managers.Count);
        Assert.All(mediator.Managers, manager => Assert.IsType<ScriptedAdsManager>(manager));
    }

    [Theory]
    [InlineData(false, false, "", "", "window:p", "")]
    [InlineData(false, true, "", "rewarded:p", "", "window:p")]
    [InlineData(true, true, "rewarded:p", "", "window:p", "")]
    public void The_first_ready_manager_shows_else_the_first_ones_loading_window_waits_and_the_banner_always_goes_to_the_first(
        bool firstReady, bool secondReady, string firstRewarded, string secondRewarded, string firstWindow, string secondWindow)
    {
        var (mediator, first, second) = StartTwo();
        first.RewardedReady = firstReady;
        second.RewardedReady = secondReady;

        var result = new Cloud.Settled<RewardedShowResult>(mediator.ShowRewarded("p"));
        var rewardedCalls = (string.Join(",", first.Calls), string.Join(",", second.Calls));
        first.Calls.Clear();
        second.Calls.Clear();
        var window = new Cloud.Settled<bool>(mediator.ShowRewardedWithLoadingWindow("p"));
        var windowCalls = (string.Join(",", first.Calls), string.Join(",", second.Calls));
        mediator.SetBannerShown(true);

        Assert.Equal((firstRewarded, secondRewarded), rewardedCalls);
        Assert.Equal(firstReady || secondReady ? RewardedShowResult.Success : RewardedShowResult.NotReady, result.Value);
        Assert.Equal(firstReady || secondReady, mediator.IsRewardedReady());
        Assert.Equal((firstWindow, secondWindow), windowCalls);
        Assert.True(window.Value);
        Assert.Equal("banner:True", first.Calls.Last());
        Assert.DoesNotContain("banner:True", second.Calls);
    }

    [Fact]
    public void Interstitials_go_to_the_first_ready_manager_and_are_refused_without_one()
    {
        var (mediator, first, second) = StartTwo();

        var refused = new Cloud.Settled(mediator.ShowInterstitial("p"));
        second.InterstitialReady = true;
        second.BannerEnabled = true;
        var shown = new Cloud.Settled(mediator.ShowInterstitial("p"));

        Assert.NotNull(refused.Error);
        Assert.Null(shown.Error);
        Assert.Equal((0, 1), (first.Calls.Count, second.Calls.Count));
        Assert.True(mediator.IsInterstitialReady());
        Assert.True(mediator.IsBannerEnabled);
    }

    [Fact]
    public void Every_managers_events_and_banner_state_reach_the_mediator_with_their_arguments()
    {
        var (mediator, first, second) = StartTwo();
        var states = new List<bool>();
        mediator.BannerShown.OnValueChanged += states.Add;

        second.RaiseAll("two");
        first.RaiseAll("one");
        second.Banner.SetValue(true);
        first.Banner.SetValue(false);

        string Sequence(string p) => $"attempt:{p},started:{p},loaded,closed:{p},success:{p},error:{p}/failed_showing/boom,interstitial";
        Assert.Equal(Sequence("two") + "," + Sequence("one"), string.Join(",", _rig.Events));
        Assert.Equal([true, false], states);
        Assert.False(mediator.BannerShown.Value);
    }

    [Fact]
    public void Without_managers_start_up_resolves_at_once_and_every_question_answers_no()
    {
        var mediator = Start();

        Assert.Equal(PromiseState.Resolved, mediator.InitPromise!.CurrentState);
        Assert.Empty(_rig.App.Requested);
        Assert.Equal((false, false, false), (mediator.IsRewardedReady(), mediator.IsInterstitialReady(), mediator.IsBannerEnabled));
        Assert.Equal(RewardedShowResult.NotReady, new Cloud.Settled<RewardedShowResult>(mediator.ShowRewarded("p")).Value);
        Assert.False(new Cloud.Settled<bool>(mediator.ShowRewardedWithLoadingWindow("p")).Value);
        Assert.NotNull(new Cloud.Settled(mediator.ShowInterstitial("p")).Error);
        mediator.SetBannerShown(true);
        Assert.False(mediator.BannerShown.Value);
    }
}
