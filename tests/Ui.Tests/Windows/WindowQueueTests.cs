using Engine;

namespace Ui.Tests.Windows;

[Collection(StaticStateCollection.Name)]
public sealed class WindowQueueTests : IDisposable
{
    private readonly WindowsRig _rig = new();

    public WindowQueueTests() => _rig.WithStandardWindows();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TwoPopUpsAskedInOneFrameRunOneAfterTheOtherOnUnscaledTime()
    {
        _rig.Start();
        _rig.World.Time.TimeScale = 0f;
        var a = _rig.Get<PopUpA>();
        var b = _rig.Get<PopUpB>();

        a.Show();
        b.Show();
        Assert.True(a.IsShown);
        Assert.False(b.IsShown);
        Assert.True(_rig.Manager.IsShowingAnimation());

        _rig.Steps(4);
        Assert.True(_rig.Manager.IsShowingAnimation());
        Assert.Equal(["PopUpA:StartShowing"], _rig.Journal);

        _rig.Steps(1);
        Assert.False(_rig.Manager.IsShowingAnimation());
        Assert.Equal(["PopUpA:StartShowing", "PopUpA:Shown"], _rig.Journal);
        Assert.False(b.IsShown);

        _rig.Steps(1);
        Assert.True(b.IsShown);
        Assert.Equal("PopUpB:StartShowing", _rig.Journal[^1]);
        _rig.Settle();
        Assert.Equal("PopUpB,PopUpA", _rig.Stack());
    }

    [Fact]
    public void TheContainerScalesAndFadesWhileTheWindowsSitInIt()
    {
        _rig.Start();
        var a = _rig.Get<PopUpA>();
        var home = a.LayoutRect.Position;

        a.Show();
        _rig.Steps(2);
        var show = _rig.WindowRoot.ShowContainer;
        Assert.Same(show.layoutRect, a.LayoutRect.Parent);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), show.layoutRect.LocalScale);
        Assert.Equal(0.5f, show.canvasGroup.Alpha);
        Assert.Equal(home, show.layoutRect.Position);

        _rig.Settle();
        Assert.Same(_rig.SafeArea, a.LayoutRect.Parent);
        Assert.Equal(_rig.SafeArea.ChildCount - 1, a.LayoutRect.GetSiblingIndex());
        Assert.Equal(Vector3.one, a.LayoutRect.LocalScale);
        Assert.Equal(home, a.LayoutRect.Position);

        a.Hide();
        _rig.Steps(2);
        var hide = _rig.WindowRoot.HideContainer;
        Assert.Same(hide.layoutRect, a.LayoutRect.Parent);
        Assert.Equal(0.75f, hide.canvasGroup.Alpha);
        _rig.Settle();
        Assert.False(a.IsShown);
        Assert.Same(_rig.SafeArea, a.LayoutRect.Parent);
    }

    [Fact]
    public void WithoutAnimationEachCallStartsOneActionEvenOneThatDoesNothing()
    {
        _rig.Start(animationDuration: 0f);
        var a = _rig.Get<PopUpA>();
        var b = _rig.Get<PopUpB>();

        a.Show();
        Assert.Equal(["PopUpA:StartShowing", "PopUpA:Shown"], _rig.Journal);
        Assert.False(_rig.Manager.IsShowingAnimation());

        // A pop-up's hide only queues; the next call runs it and leaves the show for later.
        a.Hide();
        Assert.True(a.IsShown);
        b.Show();
        Assert.False(a.IsShown);
        Assert.False(b.IsShown);
        _rig.Steps(1);
        Assert.True(b.IsShown);

        // Hiding a hidden pop-up still uses up a call.
        a.Hide();
        a.Show();
        Assert.False(a.IsShown);
        _rig.Steps(1);
        Assert.True(a.IsShown);
        Assert.Equal("PopUpA,PopUpB", _rig.Stack());
    }
}
