using Ui.Tests.Widgets;
using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ui.Tests.StandardWindows;

/// The loading window is one instance: a show asked while it is still at work (a double tap) must
/// not take over the running show's arguments or result.
[Collection(StaticStateCollection.Name)]
public sealed class AdLoadingWindowOverlapTests
{
    private static IPromise<bool> Show(StandardWindowsRig rig, StubAds ads, string placement) =>
        rig.Manager.Show<AdLoadingWindow, AdLoadingWindow.Args, bool>(new AdLoadingWindow.Args { placementId = placement, adsManager = ads });

    private static bool? Answer(IPromise<bool> result)
    {
        bool? answer = null;
        result.Done(value => answer = value);
        return answer;
    }

    private static void RunUntilSettled(StandardWindowsRig rig, IPromise<bool> result)
    {
        for (var i = 0; i < 200 && result.CurrentState == PromiseState.Pending; i++) rig.Steps(1);
        rig.Settle();
    }

    // 0: in the frame of the first show, before the window is on screen; 8: while it waits to try again.
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    public void A_show_asked_while_the_window_is_at_work_answers_false_at_once_and_the_first_keeps_its_own_ad(int framesBetween)
    {
        var ads = new StubAds([RewardedShowResult.NotReady, RewardedShowResult.Success, RewardedShowResult.Success]);
        using var rig = new StandardWindowsRig();

        var first = Show(rig, ads, "first");
        rig.Steps(framesBetween);
        var second = Answer(Show(rig, ads, "second"));
        RunUntilSettled(rig, first);
        var third = Show(rig, ads, "third");
        RunUntilSettled(rig, third);

        Assert.Equal(false, second);
        Assert.Equal(true, Answer(first));
        Assert.Equal(true, Answer(third));
        Assert.Equal(["first", "first", "third"], ads.Shows.Select(s => s.placement));
    }

    [Fact]
    public void A_window_hidden_from_outside_before_its_ad_answered_gives_false_and_the_next_show_tries_again()
    {
        var ads = new StubAds([RewardedShowResult.NotReady, RewardedShowResult.Success]);
        using var rig = new StandardWindowsRig();

        var first = Show(rig, ads, "first");
        rig.Settle();
        rig.Manager.HideAll();
        rig.Settle();
        var afterHide = Answer(first);
        var next = Show(rig, ads, "next");
        RunUntilSettled(rig, next);

        Assert.Equal(false, afterHide);
        Assert.Equal(true, Answer(next));
        Assert.Equal(["first", "next"], ads.Shows.Select(s => s.placement));
        Assert.False(rig.Get<AdLoadingWindow>().IsShown);
    }
}
