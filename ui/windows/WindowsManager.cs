using Engine;
using Ulvenca.Core;

namespace Ulvenca.Windows;

/// Owns one hidden instance of every window template of its resources folder and shows and
/// hides them by type. Every show and hide goes through a first-in first-out queue that starts
/// one operation per call, and only while no animation runs.
[DefaultModule]
[DependsOnModules(typeof(IResourcesManager))]
public sealed partial class WindowsManager : BehaviourModule, IWindowsManager
{
    // Set on the manager's template.
    public string windowsResourcesFolder = "Windows";
    public Curve animationScaleCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve animationAlphaCurve = Curve.Linear(0f, 0f, 1f, 1f);
    /// An object carrying an ITopBar.
    public Node? topBarObject;
    public float animationDuration = 0.5f;

    private readonly Stack<Window> _windowStack = new();
    private readonly List<Window> _allWindows = new();
    private readonly Dictionary<Type, Window> _windowInstances = new();
    private readonly List<Window> _registrationOrder = new();
    private readonly List<Window> _windowBuffer = new();
    private readonly List<Window> _windowShowBuffer = new();
    private readonly List<Window> _animationShowWindowBuffer = new();
    private readonly List<Window> _animationHideWindowBuffer = new();
    private readonly Queue<Action> _actionQueue = new();
    private readonly List<RootCanvas> _canvases = new();
    private Routine? _showRoutine;
    private Routine? _hideRoutine;
    private ITopBar? _topBar;
    private Vector3 _topBarStartPos;
    private Transform? _topBarParent;

    public IWindow? Show<T>() where T : class, IWindow
    {
        var window = GetWindow<T>();
        Show(window as Window);
        return window;
    }

    public IPromise<R> Show<T, R>() where T : class, IWindowWithResult<R>
    {
        var window = GetWindow<T>();
        if (window == null) return Promise<R>.Rejected(new InvalidOperationException(MissingWindowText(typeof(T))));
        window.CreateNewResultPromise();
        Show(window as Window);
        return window.Result;
    }

    public IWindow? Show<T, A>(A args) where T : class, IWindowWithArgs<A>
    {
        var window = GetWindow<T>();
        if (window == null) return null;
        window.SetArgs(args);
        Show(window as Window);
        return window;
    }

    public IPromise<R> Show<T, A, R>(A args) where T : class, IWindowWithArgsAndResult<A, R>
    {
        var window = GetWindow<T>();
        if (window == null) return Promise<R>.Rejected(new InvalidOperationException(MissingWindowText(typeof(T))));
        window.CreateNewResultPromise();
        window.SetArgs(args);
        Show(window as Window);
        return window.Result;
    }

    public IWindow? Hide<T>() where T : class, IWindow
    {
        var window = GetWindow<T>();
        if (window is Window registered) Hide(registered);
        return window;
    }

    /// The registered instance of exactly the type T.
    public T? GetWindow<T>() where T : class, IWindow
    {
        if (_windowInstances.TryGetValue(typeof(T), out var window)) return window as T;
        Log.Error(MissingWindowText(typeof(T)));
        return null;
    }

    public IWindow? GetTopWindow() => _windowStack.Count > 0 ? _windowStack.Peek() : null;

    public IWindow? GetBottomWindow()
    {
        Window? bottom = null;
        foreach (var window in _windowStack) bottom = window;
        return bottom;
    }

    public IEnumerable<IWindow> GetWindowStack()
    {
        foreach (var window in _windowStack) yield return window;
    }

    /// A routine that ended without clearing its handle (stopped, or a fault past the hooks) counts as over.
    public bool IsShowingAnimation() => Running(_showRoutine) || Running(_hideRoutine);

    public void SetTopBarShown(bool visible)
    {
        if (_topBar != null) _topBar.IsShown = visible;
    }

    public IRootCanvas GetRootCanvas(CanvasType type) => FindCanvas(type);

    protected override IPromise GetInitPromise()
    {
        CollectCanvases();
        SetUpTopBar();
        CreateWindows();
        App.Ready.Done(NotifyAppInitialized);
        return Promise.Resolved();
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape) && _windowStack.Count > 0) OnBackKey();
        ProcessActionQueue();
    }

    private static bool Running(Routine? routine) => routine != null && !routine.IsDone;

    private string MissingWindowText(Type type) =>
        "Window <b>" + type.Name + "</b> is not registered! Put a template carrying the <b>" + type.Name
        + "</b> component in Resources/" + windowsResourcesFolder;
}
