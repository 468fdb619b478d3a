using Engine;
using Ulvenca.Core;
using Ulvenca.Windows;

namespace Ui.Tests.Windows;

[Collection(StaticStateCollection.Name)]
public sealed class BackKeyTests : IDisposable
{
    private readonly WindowsRig _rig = new();

    public BackKeyTests()
    {
        _rig.PopUp<PopUpA>("PopUpA");
        _rig.PopUp<PopUpB>("PopUpB", closable: false);
        _rig.FullScreen<FullA>("FullA");
        _rig.FullScreen<FullB>("FullB");
        _rig.Start();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ThePopUpOnTopLeavesTheStackAtOnceAndHidesInTurn()
    {
        ShowInTurn(_rig.Get<FullA>(), _rig.Get<PopUpB>());
        var top = _rig.Get<PopUpA>();
        top.Show();
        _rig.Steps(1);

        PressBack();
        Assert.Equal("PopUpB,FullA", _rig.Stack());
        Assert.True(top.IsShown);
        _rig.Settle();

        Assert.False(top.IsShown);
        Assert.Equal("FullA,PopUpB", _rig.Shown());
    }

    [Fact]
    public void AFullScreenWindowOnTopGivesWayToTheOneBelow()
    {
        ShowInTurn(_rig.Get<FullA>(), _rig.Get<FullB>());

        PressBack();
        _rig.Settle();

        Assert.Equal("FullA", _rig.Shown());
        Assert.Equal("FullA", _rig.Stack());
    }

    [Fact]
    public void NothingHappensWithoutACloseButtonOnTopOrWithAnEmptyStack()
    {
        PressBack();
        _rig.Settle();
        Assert.Equal("", _rig.Shown());

        ShowInTurn(_rig.Get<FullA>(), _rig.Get<PopUpB>());
        PressBack();
        _rig.Settle();
        Assert.Equal("FullA,PopUpB", _rig.Shown());
        Assert.Equal("PopUpB,FullA", _rig.Stack());
    }

    [Fact]
    public void TheCloseButtonHidesItsWindow()
    {
        ShowInTurn(_rig.Get<FullA>(), _rig.Get<FullB>(), _rig.Get<PopUpA>());

        Assert.True(EventSystem.Click(CloseButtonOf(_rig.Get<PopUpA>())));
        _rig.Settle();
        Assert.Equal("FullB", _rig.Shown());

        EventSystem.Click(CloseButtonOf(_rig.Get<FullB>()));
        _rig.Settle();
        Assert.Equal("FullA", _rig.Shown());
        Assert.Equal("FullA", _rig.Stack());
    }

    private static Node CloseButtonOf(Window window) => window.closeButton!.Node;

    private void PressBack()
    {
        _rig.World.Input.PressKey(Key.Escape);
        _rig.Steps(1);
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
