using Engine;
using Ulvenca.Core;
using Ulvenca.Windows;

namespace Ui.Tests.Windows;

/// A windows manager object as the module factory makes it, with a Window root canvas (its
/// safe-area rectangle holding the top bar) and no other root, window templates registered under
/// "Windows/", and a journal of the windows' hooks. Frames are 0.125 s, so the default 0.5 s
/// animation takes exactly 4 steps of progress and ends in the 5th frame after it started.
internal sealed class WindowsRig : WindowsManagerRig
{
    public WindowsRig() : base(_ => Build())
    {
        WindowRoot = Manager.GetComponentInChildren<RootCanvas>()!;
        SafeArea = WindowRoot.safeAreaRect!;
        TopBar = Manager.topBarObject!.GetComponent<TopBar>()!;
    }

    public RootCanvas WindowRoot { get; }

    public LayoutRect SafeArea { get; }

    public TopBar TopBar { get; }

    public List<string> Journal { get; } = new();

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
        Manager.animationDuration = animationDuration;
        StartManager(new ResourcesDouble());
        foreach (var window in Manager.GetComponentsInChildren<RecordingWindow>(true)) window.Journal = Journal;
        World.Step(Frame);
        return this;
    }

    public string Shown() =>
        string.Join(",", Manager.GetComponentsInChildren<Window>(true).Where(w => w.IsShown).Select(w => w.GetType().Name).Order());

    private static WindowsManager Build()
    {
        var managerNode = new Node("WindowsManager");
        var rootNode = new Node("WindowRoot");
        rootNode.Transform.SetParent(managerNode.Transform, false);
        rootNode.AddComponent<Canvas>();
        rootNode.AddComponent<CanvasScaler>();
        var windowRoot = rootNode.AddComponent<RootCanvas>();
        windowRoot.Type = CanvasType.Window;
        var safeArea = Stretched(new Node("SafeArea"), rootNode.Transform);
        windowRoot.safeAreaRect = safeArea;

        var barNode = new Node("TopBar");
        var barRect = barNode.AddComponent<Canvas>().LayoutRect;
        barRect.SetParent(safeArea, false);
        barRect.AnchoredPosition = new Vector2(0f, 900f);
        barNode.AddComponent<TopBar>();

        var manager = managerNode.AddComponent<WindowsManager>();
        manager.topBarObject = barNode;
        return manager;
    }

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
