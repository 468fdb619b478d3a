/*
 * Wraps a windows manager and keeps a list of the shows asked for, in order. The rig registers
 * this wrapper among the application's modules in place of the manager, so lookups by interface
 * find it. The four Show overloads write a line and then forward the call; the remaining members
 * forward without a trace, so hiding a window or setting the stack leaves Shows unchanged.
 */
using Ulvenca.Core;

namespace Services.Tests.Windowed;

/// The real windows manager as the modules reach it, noting each show they ask for ("PopUpWindow
/// #thanks"), so requests the manager merges into one showing are still counted.
internal sealed class ShowSpy(IWindowsManager manager) : IWindowsManager
{
    public List<string> Shows { get; } = new();

    public IWindow? Show<T>() where T : class, IWindow
    {
        // Noted before forwarding, so a show requested from inside this one is listed after it,
        // and a show that fails is listed too.
        Note<T>(null);
        return manager.Show<T>();
    }

    public IPromise<R> Show<T, R>() where T : class, IWindowWithResult<R>
    {
        Note<T>(null);
        return manager.Show<T, R>();
    }

    public IWindow? Show<T, A>(A args) where T : class, IWindowWithArgs<A>
    {
        Note<T>(args);
        return manager.Show<T, A>(args);
    }

    public IPromise<R> Show<T, A, R>(A args) where T : class, IWindowWithArgsAndResult<A, R>
    {
        Note<T>(args);
        return manager.Show<T, A, R>(args);
    }

    public IWindow? Hide<T>() where T : class, IWindow => manager.Hide<T>();
    public IWindow? GetTopWindow() => manager.GetTopWindow();
    public T? GetWindow<T>() where T : class, IWindow => manager.GetWindow<T>();
    public IWindow? GetBottomWindow() => manager.GetBottomWindow();
    public IEnumerable<IWindow> GetWindowStack() => manager.GetWindowStack();
    public void HideTopFullScreenWindow() => manager.HideTopFullScreenWindow();
    public void HideAll() => manager.HideAll();
    public void SetStack(IEnumerable<IWindow> windows) => manager.SetStack(windows);
    public void SetStack<W1>() where W1 : class, IWindow => manager.SetStack<W1>();
    public void SetStack<W1, W2>() where W1 : class, IWindow where W2 : class, IWindow => manager.SetStack<W1, W2>();
    public void SetStack<W1, W2, W3>() where W1 : class, IWindow where W2 : class, IWindow where W3 : class, IWindow =>
        manager.SetStack<W1, W2, W3>();
    public void SetStack<W1, W2, W3, W4>()
        where W1 : class, IWindow where W2 : class, IWindow where W3 : class, IWindow where W4 : class, IWindow =>
        manager.SetStack<W1, W2, W3, W4>();
    public bool IsShowingAnimation() => manager.IsShowingAnimation();
    public void SetTopBarShown(bool visible) => manager.SetTopBarShown(visible);
    public IRootCanvas GetRootCanvas(CanvasType type) => manager.GetRootCanvas(type);
    public IPromise Init() => manager.Init();
    public void Unload() => manager.Unload();
    public IEnumerable<ModuleLink?> GetDependencies() => manager.GetDependencies();
    public void SetUp(IApp app) => manager.SetUp(app);

    /// <summary>
    /// The name is that of the type asked for. Only a string argument is added to it: "#thanks"
    /// gives "PopUpWindow #thanks", while null or an argument of another type gives the bare
    /// "PopUpWindow".
    /// </summary>
    private void Note<T>(object? args) => Shows.Add(args is string text ? typeof(T).Name + " " + text : typeof(T).Name);
}
