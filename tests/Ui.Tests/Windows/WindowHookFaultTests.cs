using Engine;

namespace Ui.Tests.Windows;

[Collection(StaticStateCollection.Name)]
public sealed class WindowHookFaultTests : IDisposable
{
    private readonly WindowsRig _rig = new();

    public WindowHookFaultTests()
    {
        _rig.WithStandardWindows();
        _rig.PopUp<Faulty>("Faulty");
        _rig.Start();
    }

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("StartShowing")]
    [InlineData("Shown")]
    [InlineData("StartHiding")]
    [InlineData("Hidden")]
    public void A_throwing_hook_is_logged_and_the_manager_finishes_the_animation_and_goes_on_with_its_queue(string hook)
    {
        _rig.Get<Faulty>().ThrowIn = hook;

        // One animation with a window on each side of the faulty one.
        _rig.Manager.SetStack<FullA, Faulty, PopUpA>();
        _rig.Settle();
        var shown = _rig.Shown();
        _rig.Manager.HideTopFullScreenWindow();
        _rig.Settle();
        var hidden = _rig.Shown();
        _rig.Journal.Clear();
        _rig.Get<PopUpB>().Show();
        _rig.Settle();

        Assert.Equal("Faulty,FullA,PopUpA", shown);
        Assert.Equal("", hidden);
        Assert.False(_rig.Manager.IsShowingAnimation());
        Assert.Equal(["PopUpB:StartShowing", "PopUpB:Shown"], _rig.Journal);
        Assert.Equal("PopUpB", _rig.Shown());
        Assert.Contains(_rig.Log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("faulty " + hook));
        Assert.Contains("Window <b>Faulty</b> threw in On" + hook + "!", _rig.Errors);
    }
}
