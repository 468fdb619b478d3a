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
}
