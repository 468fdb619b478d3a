using Engine;
using Ulvenca.Core;
using Ulvenca.Windows;

namespace Ui.Tests.Windows;

/// A fresh world holding a windows manager object with a Window root canvas (its safe-area
/// rectangle holding the top bar), window templates registered under "Windows/", and a journal
/// of the windows' hooks. Frames are 0.125 s, so the default 0.5 s animation takes exactly 4 steps
/// of progress and ends in the 5th frame after it started.
internal sealed class WindowsRig : IDisposable
{
    public const float Frame = 0.125f;

    public WindowsRig()
    {
        World = new World(new WorldOptions { LogToConsole = false });
        World.Log.AddSink(Log);
        // As the module factory makes it.
        ManagerNode = new Node("WindowsManager");
        EngineObject.KeepAcrossScenes(ManagerNode);
        var rootNode = new Node("WindowRoot");
        rootNode.Transform.SetParent(ManagerNode.Transform, false);
        rootNode.AddComponent<Canvas>();
        rootNode.AddComponent<CanvasScaler>();
        WindowRoot = rootNode.AddComponent<RootCanvas>();
        WindowRoot.Type = CanvasType.Window;
        SafeArea = Stretched(new Node("SafeArea"), rootNode.Transform);
        WindowRoot.safeAreaRect = SafeArea;

        var barNode = new Node("TopBar");
        var barRect = barNode.AddComponent<Canvas>().LayoutRect;
        barRect.SetParent(SafeArea, false);
        barRect.AnchoredPosition = new Vector2(0f, 900f);
        TopBar = barNode.AddComponent<TopBar>();
    }

    public World World { get; }

    public CaptureLogSink Log { get; } = new();

    public UiApp App { get; } = new();

    public Node ManagerNode { get; }

    public RootCanvas WindowRoot { get; }

    public LayoutRect SafeArea { get; }

    public TopBar TopBar { get; }

    public WindowsManager Manager { get; private set; } = null!;

    public List<string> Journal { get; } = new();

    public IEnumerable<string> Errors => Log.Texts(LogLevel.Error);

    /// How a window template is authored: a builder registered under the windows folder.
    public void Template<T>(string name, Action<T>? configure = null) where T : Window =>
        World.Resources.RegisterTemplate("Windows/" + name, () =>
        {
            var root = new Node(name);
            root.AddComponent<Canvas>();
            var window = root.AddComponent<T>();
            if (configure != null) configure(window);
            return root;
        });

    public void PopUp<T>(string name, bool closable = true) where T : Window =>
        Template<T>(name, w =>
        {
            w.LayoutRect.SizeOffset = new Vector2(400f, 300f);
            w.LayoutRect.AnchoredPosition = new Vector2(0f, 50f);
            if (closable) w.closeButton = CloseButton(w);
        });

    public void FullScreen<T>(string name, bool showTopBar = false, bool closable = true) where T : Window =>
        Template<T>(name, w =>
        {
            Stretched(w.Node, null);
            w.isFullScreen = true;
            w.showTopBar = showTopBar;
            if (closable) w.closeButton = CloseButton(w);
        });

    /// Pop-ups PopUpA and PopUpB, full-screen FullA (with the top bar) and FullB.
    public WindowsRig WithStandardWindows()
    {
        PopUp<PopUpA>("PopUpA");
        PopUp<PopUpB>("PopUpB");
        FullScreen<FullA>("FullA", showTopBar: true);
        FullScreen<FullB>("FullB");
        return this;
    }

    public WindowsRig Start(float animationDuration = 0.5f)
    {
        Manager = ManagerNode.AddComponent<WindowsManager>();
        Manager.topBarObject = TopBar.Node;
        Manager.animationDuration = animationDuration;
        Manager.SetUp(App);
        Manager.Init();
        foreach (var window in ManagerNode.GetComponentsInChildren<RecordingWindow>(true)) window.Journal = Journal;
        World.Step(Frame);
        return this;
    }

    public T Get<T>() where T : class, IWindow => Manager.GetWindow<T>()!;

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++) World.Step(Frame);
    }

    /// Steps until two frames in a row end with no animation running.
    public void Settle() => WindowFrames.Settle(World, Manager, Frame);

    /// Top first.
    public string Stack() => string.Join(",", Manager.GetWindowStack().Select(w => w.GetType().Name));

    public string Shown() =>
        string.Join(",", ManagerNode.GetComponentsInChildren<Window>(true).Where(w => w.IsShown).Select(w => w.GetType().Name).Order());

    public void Dispose() => World.Dispose();

    private static Button CloseButton(Window window)
    {
        var node = new Node("Close");
        var button = node.AddComponent<Button>();
        button.LayoutRect.SetParent(window.LayoutRect, false);
        return button;
    }

    private static LayoutRect Stretched(Node node, Transform? parent)
    {
        var rect = node.Transform as LayoutRect;
        if (rect == null) rect = node.AddComponent<LayoutRect>();
        if (parent != null) rect.SetParent(parent, false);
        rect.AnchorMin = Vector2.zero;
        rect.AnchorMax = Vector2.one;
        rect.SizeOffset = Vector2.zero;
        return rect;
    }
}
