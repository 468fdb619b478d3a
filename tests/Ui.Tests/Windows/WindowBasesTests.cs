using Engine;

namespace Ui.Tests.Windows;

[Collection(StaticStateCollection.Name)]
public sealed class WindowBasesTests : IDisposable
{
    private readonly WindowsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AKeptAliveWindowIsHiddenByItsCanvasOnly()
    {
        _rig.Template<PopUpA>("Kept", w => w.keepAlive = true);
        _rig.Start(animationDuration: 0f);
        var window = _rig.Get<PopUpA>();
        var canvas = window.GetComponent<Canvas>()!;

        Assert.True(window.Node.ActiveSelf);
        Assert.False(canvas.Enabled);
        window.Show();
        Assert.True(canvas.Enabled);
        window.Hide();
        _rig.Steps(1);
        Assert.True(window.Node.ActiveSelf);
        Assert.False(canvas.Enabled);
    }

    [Fact]
    public void APopUpComesBackToItsPlaceOnEveryShow()
    {
        _rig.WithStandardWindows().Start();
        var a = _rig.Get<PopUpA>();
        _rig.Manager.SetStack(new Ulvenca.Core.IWindow[] { a, _rig.Get<PopUpB>() });
        _rig.Settle();

        // Hidden together, they shrink to nothing about the root's centre.
        _rig.Manager.HideAll();
        _rig.Settle();
        Assert.Equal(Vector3.zero, a.LayoutRect.LocalScale);

        a.Show();
        _rig.Settle();
        Assert.Equal(new Vector2(0f, 50f), a.LayoutRect.AnchoredPosition);
        Assert.Equal(Vector3.one, a.LayoutRect.LocalScale);
    }
}
