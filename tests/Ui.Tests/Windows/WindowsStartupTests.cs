using Engine;
using Ulvenca.Core;
using Ulvenca.Windows;

namespace Ui.Tests.Windows;

[Collection(StaticStateCollection.Name)]
public sealed class WindowsStartupTests : IDisposable
{
    private readonly WindowsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void EveryTemplateBecomesOneHiddenInstanceOnItsRoot()
    {
        _rig.WithStandardWindows().Start();

        var popUp = _rig.Get<PopUpA>();
        var full = _rig.Get<FullA>();
        Assert.Equal("PopUpA", popUp.Name);
        Assert.All(new Window[] { popUp, full }, w =>
        {
            Assert.False(w.IsShown);
            Assert.False(w.Node.ActiveSelf);
            Assert.Same(_rig.SafeArea, w.LayoutRect.Parent);
            Assert.Equal(Vector3.one, w.LayoutRect.LocalScale);
        });
        Assert.Equal(new Vector2(0f, 50f), popUp.LayoutRect.AnchoredPosition);
        Assert.Equal(new Vector2(400f, 300f), popUp.LayoutRect.SizeOffset);
        Assert.Equal(Vector2.zero, full.LayoutRect.AnchoredPosition);
        Assert.Equal(Vector2.zero, full.LayoutRect.SizeOffset);
        Assert.Equal(new Vector2(1080f, 1920f), full.LayoutRect.Size);
        Assert.DoesNotContain(_rig.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void DuplicateAndFailingTemplatesAreReportedAndLeftOut()
    {
        _rig.PopUp<PopUpA>("A1");
        _rig.PopUp<PopUpA>("A2");
        _rig.PopUp<Broken>("Broken");
        _rig.PopUp<PopUpB>("PopUpB");
        _rig.Start();

        Assert.Equal("A1", _rig.Get<PopUpA>().Name);
        Assert.NotNull(_rig.Manager.GetWindow<PopUpB>());
        Assert.Contains(_rig.Log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("broken on purpose"));
        Assert.Equal(
            [
                "Ignoring window A2 of type PopUpA. Already added! Remove the duplicate from Resources/Windows",
                "Window <b>Broken</b> not initialized! Exception was thrown. Ignoring...",
            ],
            _rig.Errors);
        var broken = Assert.Single(_rig.World.Scenes.ActiveScene.GetRootNodes(), n => n.Name == "Broken");
        Assert.False(broken.ActiveSelf);
        Assert.Null(_rig.Manager.GetWindow<Broken>());
    }

    [Fact]
    public void AppInitialisationReachesEveryWindowOnce()
    {
        _rig.WithStandardWindows().Start();
        var windows = new RecordingWindow[] { _rig.Get<PopUpA>(), _rig.Get<PopUpB>(), _rig.Get<FullA>(), _rig.Get<FullB>() };
        Assert.All(windows, w => Assert.Equal(0, w.AppInitializedCalls));

        ModulesApp.Initialize();

        Assert.All(windows, w => Assert.Equal(1, w.AppInitializedCalls));
    }

    [Fact]
    public void AMissingWindowTypeIsLoggedAndChangesNothing()
    {
        _rig.WithStandardWindows().Start();
        _rig.Get<FullA>().Show();
        _rig.Settle();
        const string missing = "Window <b>Unlisted</b> is not registered! Put a template carrying the <b>Unlisted</b> component in Resources/Windows";

        Assert.Null(_rig.Manager.Show<Unlisted>());
        Assert.Null(_rig.Manager.Hide<Unlisted>());
        Assert.Null(_rig.Manager.GetWindow<Unlisted>());

        Assert.Equal([missing, "Cannot show window! Argument is null", missing, missing], _rig.Errors);
        _rig.Settle();
        Assert.Equal("FullA", _rig.Shown());
        Assert.Equal("FullA", _rig.Stack());
    }

    [Fact]
    public void AResultShowOfAMissingTypeRejectsWithTheError()
    {
        _rig.Start();
        Exception? failure = null;

        _rig.Manager.Show<ChoiceWindow, int>().Catch(e => failure = e);

        Assert.Equal(
            "Window <b>ChoiceWindow</b> is not registered! Put a template carrying the <b>ChoiceWindow</b> component in Resources/Windows",
            failure!.Message);
    }

    [Fact]
    public void AMissingRootCanvasIsMadeWithAWarningAndOutlivesASceneLoad()
    {
        _rig.World.Scenes.Register(1, "Level", () => { });
        _rig.Template<HudPanel>("HudPanel", w => w.canvasType = CanvasType.HUD);
        _rig.Start();

        Assert.Equal(["Canvas root of type HUD not found. Creating default one"], _rig.Log.Texts(LogLevel.Warning));
        var root = (RootCanvas)_rig.Manager.GetRootCanvas(CanvasType.HUD);
        Assert.Equal("HUD", root.Name);
        Assert.Null(root.Transform.Parent);
        Assert.Same(root, _rig.Manager.GetRootCanvas(CanvasType.HUD));
        Assert.Same(_rig.WindowRoot, _rig.Manager.GetRootCanvas(CanvasType.Window));

        _rig.World.Scenes.Load(1);
        _rig.Steps(1);

        var hud = _rig.Get<HudPanel>();
        Assert.True(hud);
        Assert.Same(root.LayoutRect, hud.LayoutRect.Parent);
        hud.Show();
        _rig.Settle();
        Assert.True(hud.IsShown);
    }
}
