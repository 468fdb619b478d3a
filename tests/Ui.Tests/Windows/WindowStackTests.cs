using Ulvenca.Core;

namespace Ui.Tests.Windows;

[Collection(StaticStateCollection.Name)]
public sealed class WindowStackTests : IDisposable
{
    private readonly WindowsRig _rig = new();

    public WindowStackTests() => _rig.WithStandardWindows().Start();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AFullScreenWindowReplacesTheOneBelowWithItsPopUps()
    {
        ShowInTurn(_rig.Get<FullA>(), _rig.Get<PopUpA>(), _rig.Get<PopUpB>());
        Assert.Equal("PopUpB,PopUpA,FullA", _rig.Stack());
        _rig.Journal.Clear();

        _rig.Get<FullB>().Show();
        Assert.Equal(["PopUpB:StartHiding", "PopUpA:StartHiding", "FullA:StartHiding", "FullB:StartShowing"], _rig.Journal);
        Assert.Equal("FullB,FullA", _rig.Stack());
        _rig.Settle();
        Assert.Equal(
            [
                "PopUpB:StartHiding", "PopUpA:StartHiding", "FullA:StartHiding", "FullB:StartShowing",
                "PopUpB:Hidden", "PopUpA:Hidden", "FullA:Hidden", "FullB:Shown",
            ],
            _rig.Journal);
        Assert.Equal("FullB", _rig.Shown());
        Assert.Same(_rig.Get<FullB>(), _rig.Manager.GetTopWindow());
        Assert.Same(_rig.Get<FullA>(), _rig.Manager.GetBottomWindow());

        _rig.Get<FullB>().Hide();
        _rig.Settle();
        Assert.Equal("FullA", _rig.Shown());
        Assert.Equal("FullA", _rig.Stack());
    }

    [Fact]
    public void HidingTheTopFullScreenWindowBringsBackTheOneBelowWithItsPopUps()
    {
        _rig.Manager.SetStack<FullA, PopUpA, FullB, PopUpB>();
        _rig.Settle();
        Assert.Equal("FullB,PopUpB", _rig.Shown());
        Assert.Equal("PopUpB,FullB,PopUpA,FullA", _rig.Stack());
        _rig.Journal.Clear();

        _rig.Manager.HideTopFullScreenWindow();
        Assert.Equal(["PopUpB:StartHiding", "FullB:StartHiding", "FullA:StartShowing", "PopUpA:StartShowing"], _rig.Journal);
        _rig.Settle();
        Assert.Equal("FullA,PopUpA", _rig.Shown());
        Assert.Equal("PopUpA,FullA", _rig.Stack());
    }

    [Fact]
    public void HidesThatDoNotApplyChangeNothing()
    {
        ShowInTurn(_rig.Get<FullA>(), _rig.Get<FullB>());

        _rig.Get<FullA>().Hide();
        _rig.Get<PopUpA>().Hide();
        _rig.Settle();

        Assert.Equal("FullB", _rig.Shown());
        Assert.Equal("FullB,FullA", _rig.Stack());
    }

    [Fact]
    public void HideAllHidesEveryShownWindowAndEmptiesTheStack()
    {
        _rig.Manager.SetStack(new IWindow[] { _rig.Get<FullA>(), _rig.Get<PopUpA>(), _rig.Get<PopUpB>() });
        _rig.Settle();
        Assert.Equal("FullA,PopUpA,PopUpB", _rig.Shown());

        _rig.Manager.HideAll();
        Assert.True(_rig.Manager.IsShowingAnimation());
        _rig.Settle();
        Assert.Equal("", _rig.Shown());
        Assert.Equal("", _rig.Stack());
        Assert.Null(_rig.Manager.GetTopWindow());

        _rig.Manager.HideAll();
        Assert.False(_rig.Manager.IsShowingAnimation());
    }

    private void ShowInTurn(params IWindow[] windows)
    {
        foreach (var window in windows)
        {
            window.Show();
            _rig.Settle();
        }
    }
}
