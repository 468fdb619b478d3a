using Ulvenca.Core;
using Ulvenca.Utils.UI;

namespace Ui.Tests.StandardWindows;

[Collection(StaticStateCollection.Name)]
public sealed class MissingArgumentsTests
{
    [Fact]
    public void Windows_shown_without_the_arguments_they_need_log_it_fail_their_result_and_leave_the_manager_free()
    {
        using var rig = new StandardWindowsRig();
        var loading = rig.Get<AdLoadingWindow>();
        var entry = rig.Get<EnterTextWindow>();

        var watched = rig.Manager.Show<AdLoadingWindow, bool>();
        rig.Manager.Show<EnterTextWindow>();
        rig.Settle();
        var name = entry.Result;
        rig.Manager.Show<PopUpWindow, string>("generic_error");
        rig.Settle();

        Assert.Equal(PromiseState.Resolved, watched.CurrentState);
        watched.Done(value => Assert.False(value));
        Assert.Equal(PromiseState.Rejected, name.CurrentState);
        Assert.False(loading.IsShown);
        Assert.False(entry.IsShown);
        Assert.True(rig.Get<PopUpWindow>().IsShown);
        Assert.False(rig.Manager.IsShowingAnimation());
        Assert.Contains("<b>AdLoadingWindow</b> was shown without its arguments! Show it with AdLoadingWindow.Args.", rig.Errors);
        Assert.Contains("<b>EnterTextWindow</b> was shown without its arguments! Show it with EnterTextArgs.", rig.Errors);
    }
}
