using Engine;
using Sdk.Tests.Demo;
using Sdk.Tests.Doubles;
using Ulvenca.Core;
using Ulvenca.ProgressTracker.UI;
using VelmoranthSDK;

namespace Sdk.Tests.Facade;

[Collection(StaticStateCollection.Name)]
public sealed class BootstrapButtonTests : IDisposable
{
    private readonly SdkDoublesRig _sdk = new();

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void The_bootstrap_object_is_also_the_button_that_opens_the_progress_window_with_the_tracker()
    {
        _sdk.Use(typeof(FakeScripts), typeof(FakeWallet), typeof(CloudLoginDouble), typeof(FakeProgress), typeof(WindowsDouble));
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var node = new Node("Bootstrap");
        node.AddComponent<Image>().LayoutRect.SetParent(canvas.Transform, false);

        node.AddComponent<VelmoranthBootstrap>();
        var clicked = EventSystem.Click(node);

        Assert.Single(node.GetComponents<OpenProgressTrackerButton>());
        Assert.True(clicked);
        Assert.Equal(["ProgressTrackerWindow FakeProgress"], App<VelmoranthApp>.Main.GetModule<WindowsDouble>()!.Shown);
    }
}
