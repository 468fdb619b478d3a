using Engine;

namespace Ui.Tests.Windows;

[Collection(StaticStateCollection.Name)]
public sealed class TopBarTests : IDisposable
{
    private static readonly Vector3 StartPosition = new(0f, 900f, 0f);

    private readonly WindowsRig _rig = new();

    public TopBarTests() => _rig.WithStandardWindows().Start();

    public void Dispose() => _rig.Dispose();

    private Canvas BarCanvas => _rig.TopBar.GetComponent<Canvas>()!;

    [Fact]
    public void TheBarStartsHiddenWithItsObjectActive()
    {
        Assert.False(_rig.TopBar.IsShown);
        Assert.False(BarCanvas.Enabled);
        Assert.True(_rig.TopBar.Node.ActiveInHierarchy);
        Assert.Same(_rig.TopBar.Node.Transform, _rig.TopBar.LayoutRect);
    }

    [Fact]
    public void TheBarComesInWithAFullScreenWindowThatShowsIt()
    {
        _rig.Get<FullA>().Show();
        Assert.True(_rig.TopBar.IsShown);
        Assert.True(BarCanvas.Enabled);
        Assert.Same(_rig.WindowRoot.ShowContainer.layoutRect, _rig.TopBar.LayoutRect.Parent);

        _rig.Settle();
        AssertBackHome();
        Assert.True(_rig.TopBar.IsShown);
    }

    [Fact]
    public void TheBarLeavesWithTheHideContainerWhenTheNextFullScreenWindowDoesNotShowIt()
    {
        _rig.Get<FullA>().Show();
        _rig.Settle();

        _rig.Get<FullB>().Show();
        Assert.Same(_rig.WindowRoot.HideContainer.layoutRect, _rig.TopBar.LayoutRect.Parent);
        Assert.True(_rig.TopBar.IsShown);
        _rig.Settle();
        AssertBackHome();
        Assert.False(_rig.TopBar.IsShown);
        Assert.False(BarCanvas.Enabled);

        _rig.Get<FullB>().Hide();
        _rig.Settle();
        Assert.True(_rig.TopBar.IsShown);
    }

    [Fact]
    public void PopUpsLeaveTheBarAloneAndTheManagerCanSwitchIt()
    {
        _rig.Get<PopUpA>().Show();
        _rig.Settle();
        Assert.False(_rig.TopBar.IsShown);

        _rig.Manager.SetTopBarShown(true);
        Assert.True(BarCanvas.Enabled);
        _rig.Manager.SetTopBarShown(false);
        Assert.False(BarCanvas.Enabled);
    }

    private void AssertBackHome()
    {
        var bar = _rig.TopBar.LayoutRect;
        Assert.Same(_rig.SafeArea, bar.Parent);
        Assert.Equal(StartPosition, bar.LocalPosition);
        Assert.Equal(Vector3.one, bar.LocalScale);
    }
}
